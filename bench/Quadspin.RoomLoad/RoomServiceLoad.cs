using Microsoft.Extensions.Logging;
using Quadspin.Rooms;

namespace Quadspin.RoomLoad;

/// <summary>Rooms of two on the real room service, on one node or several: matchmaking, then events back and forth.</summary>
internal static class RoomServiceLoad
{
    private static int runs;

    /// <param name="sampleTypes">Print the types the server allocated most during the relay (players in a child process only).</param>
    public static async Task<RelayResult> RunAsync(RelayShape shape, System.Diagnostics.Process? worker, ServiceSetup setup, bool sampleTypes = false)
    {
        // Each run's keys stand apart, so no room of an earlier run is joined.
        string prefix = $"load{Interlocked.Increment(ref runs)}";
        var nodes = new List<RunningRoomServer>();
        try
        {
            for (int i = 0; i < setup.Nodes; i++)
            {
                nodes.Add(await RoomServer.StartAsync(new RoomServerOptions
                {
                    Address = "http://127.0.0.1:0",
                    MinimumLogLevel = LogLevel.Warning,
                    // The relay is measured flat out, past what one game would ever send.
                    RequestsPerSecond = 10_000_000,
                    RequestBurst = 10_000_000,
                    MessagesPerSecond = 10_000_000,
                    MessageBurst = 10_000_000,
                    // Every player comes from loopback.
                    MaxConnectionsPerAddress = int.MaxValue,
                    Redis = setup.Redis,
                    RedisPrefix = prefix,
                }));
            }
            RuntimeWatch? watch = null;
            AllocationSampler? sampler = null;
            Task Matched()
            {
                if (nodes[0].GetRooms().Any(room => room.PlayerCount != 2))
                {
                    throw new InvalidOperationException("Matchmaking did not pair every player.");
                }
                watch = worker is not null ? new RuntimeWatch() : null;
                sampler = worker is not null && sampleTypes ? new AllocationSampler() : null;
                return Task.CompletedTask;
            }
            string creators = nodes[0].Address;
            string joiners = nodes[^1].Address;
            ClientResult clients = worker is not null
                ? await RelayWorker.PlayAsync(worker, RelayWorker.SERVICE, creators, shape, Matched, joiners, setup.Wire ? RelayWorker.WIRE : "hub")
                : await ServiceClients.RunAsync(creators, joiners, shape, Matched, setup.Wire);
            RuntimeReport? server = watch?.Stop(clients.Latency.Count);
            if (sampler is not null)
            {
                Console.WriteLine($"  server's largest allocations ({setup.Name.Trim()}, sampled):");
                foreach (string line in sampler.Top(12, clients.Latency.Count))
                {
                    Console.WriteLine($"    {line}");
                }
            }
            return new RelayResult(clients, server);
        }
        finally
        {
            foreach (RunningRoomServer node in nodes)
            {
                await node.DisposeAsync();
            }
        }
    }
}
