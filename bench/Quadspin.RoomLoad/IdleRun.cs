/*
 * Measures what open but silent connections cost the server in memory. It takes a reading of the
 * empty server, starts the workers, waits for each to report its connections ready and for the
 * server to count them, then reads again after a rest and divides the growth by the open
 * connections. The result is 0 only if all the requested connections are open at the end.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms;

namespace Quadspin.RoomLoad;

/// <summary>
/// Idle connections against an in-process server, held by child processes, and the
/// server process's memory per connection.
/// </summary>
internal static class IdleRun
{
    private const int WORKERS = 2;
    /// <summary>
    /// Applies to each worker's ready line and then afresh to the server's count, so the whole wait
    /// can be longer.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int connections = arguments.Int("connections", 19_500);
        MachineReport.Print();
        await using RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Address = "http://127.0.0.1:0",
            MinimumLogLevel = LogLevel.Warning,
            // Every idle client comes from loopback.
            MaxConnectionsPerAddress = int.MaxValue,
        });
        var before = MemoryReading.Take();
        var workers = new List<Process>();
        try
        {
            var started = Stopwatch.StartNew();
            for (int i = 0; i < WORKERS; i++)
            {
                // Spreads the remainder over the first workers: 5 connections over 2 workers gives
                // 3 and 2.
                int share = connections / WORKERS + (i < connections % WORKERS ? 1 : 0);
                workers.Add(StartWorker(server.Address, share));
            }
            long clientBytes = 0L;
            foreach (Process worker in workers)
            {
                string? ready = await worker.StandardOutput.ReadLineAsync().WaitAsync(Limit);
                Console.WriteLine($"worker {worker.Id}: {ready}");
                // The line reads READY, count, working set, so index 2 is the worker's bytes.
                clientBytes += long.Parse(ready!.Split(' ')[2]);
            }
            DateTime deadline = DateTime.UtcNow + Limit;
            // Passing the deadline does not throw: the figures are then taken from the connections
            // that did open.
            while (server.ConnectionCount < connections && DateTime.UtcNow < deadline)
            {
                await Task.Delay(100);
            }
            Console.WriteLine($"{server.ConnectionCount:N0} idle connections open after {started.Elapsed.TotalSeconds:F1} s");
            // Let a few keep-alive rounds pass so the figure is of connections at rest.
            await Task.Delay(TimeSpan.FromSeconds(12));
            var after = MemoryReading.Take();
            // Read once so that the averages and the exit code use the same count.
            int open = server.ConnectionCount;
            Console.WriteLine($"server process before: {before}");
            Console.WriteLine($"server process after : {after}");
            Console.WriteLine($"per connection (server): managed heap {(after.ManagedBytes - before.ManagedBytes) / (double)open / 1024:F1} KiB, working set {(after.WorkingSetBytes - before.WorkingSetBytes) / (double)open / 1024:F1} KiB");
            Console.WriteLine($"per connection (client processes, whole working set): {clientBytes / (double)open / 1024:F1} KiB");
            return open >= connections ? 0 : 1;
        }
        finally
        {
            foreach (Process worker in workers)
            {
                WorkerProcess.Stop(worker);
            }
        }
    }

    private static Process StartWorker(string address, int count) =>
        WorkerProcess.Start(IdleWorker.MODE, "--address", address, "--count", count.ToString());
}
