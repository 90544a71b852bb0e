using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// A child process playing the rooms of each relay run, so the players' threads and heap
/// are not the server's. It lives for the whole comparison, so the warm-up runs warm its JIT
/// as they do the server's. Each run: a "run ..." line in, READY once matched, "go" in, RESULT out.
/// </summary>
internal static class RelayWorker
{
    public const string MODE = "relay-worker";
    public const string SERVICE = "service";
    public const string PLAIN = "plain";

    /// <summary>The service's players speak the wire protocol themselves (<see cref="WirePlayer"/>).</summary>
    public const string WIRE = "wire";

    public static async Task<int> RunAsync(LoadArguments _)
    {
        // Ends when the parent says stop or goes away (end of input).
        while (await Console.In.ReadLineAsync() is { } line && line.StartsWith("run ", StringComparison.Ordinal))
        {
            var run = new LoadArguments(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            string address = run.Text("address") ?? throw new ArgumentException("--address is required");
            var shape = new RelayShape(run.Int("rooms", 1000), run.Int("events", 200), run.Int("think-ms", 100),
                TimeSpan.FromSeconds(run.Int("limit-s", 120)));
            async Task Ready()
            {
                Console.WriteLine("READY");
                await Console.In.ReadLineAsync().WaitAsync(shape.Limit);
            }
            ClientResult result = run.Text("kind") == SERVICE
                ? await ServiceClients.RunAsync(address, run.Text("joiners") ?? address, shape, Ready, run.Text("players") == WIRE)
                : await PlainClients.RunAsync(address, shape, Ready);
            Console.WriteLine($"RESULT {result.ToLine()}");
        }
        return 0;
    }

    public static Process Start() => WorkerProcess.Start(MODE);

    /// <summary>The parent's side of one run: what the worker's players measured.</summary>
    /// <param name="matched">Runs in the parent once the players are matched, before the first move.</param>
    /// <param name="joiners">Where the joining players connect, when not to <paramref name="address"/>.</param>
    public static async Task<ClientResult> PlayAsync(Process worker, string kind, string address, RelayShape shape, Func<Task> matched,
        string? joiners = null, string players = "hub")
    {
        await worker.StandardInput.WriteLineAsync(
            $"run --kind {kind} --address {address} --joiners {joiners ?? address} --rooms {shape.Rooms} --events {shape.EventsPerRoom} --think-ms {shape.ThinkMs} --limit-s {(int)shape.Limit.TotalSeconds} --players {players}");
        await worker.StandardInput.FlushAsync();
        await ExpectAsync(worker, "READY", shape.Limit);
        await matched();
        await worker.StandardInput.WriteLineAsync("go");
        await worker.StandardInput.FlushAsync();
        return ClientResult.FromLine(await ExpectAsync(worker, "RESULT ", shape.Limit * 2));
    }

    private static async Task<string> ExpectAsync(Process worker, string prefix, TimeSpan limit)
    {
        string? line = await worker.StandardOutput.ReadLineAsync().WaitAsync(limit);
        if (line is null || !line.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The relay worker said \"{line}\" instead of {prefix.Trim()}.");
        }
        return line[prefix.Length..];
    }
}
