using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>The same exchange as RoomServiceLoad, through the bare WebSocket relay.</summary>
internal static class BaselineLoad
{
    public static async Task<RelayResult> RunAsync(int rooms, int eventsPerRoom, int thinkMs, TimeSpan limit)
    {
        await using var server = await BaselineRelayServer.StartAsync();
        var games = Enumerable.Range(0, rooms).Select(_ => new RelayGame(eventsPerRoom)).ToArray();
        var next = -1;
        var all = await Parallel.ConnectAsync(rooms * 2, () =>
        {
            var index = Interlocked.Increment(ref next);
            return BaselinePlayer.ConnectAsync(server.Address, (index / 2).ToString(), games[index / 2], thinkMs);
        });
        try
        {
            var playing = all.Select(p => Task.Run(p.PlayAsync)).ToArray();
            var starters = all.GroupBy(p => p.Game).Select(pair => pair.First()).ToArray();
            var relay = Stopwatch.StartNew();
            await Task.WhenAll(starters.Select(p => p.StartAsync()));
            var done = Task.WhenAll(games.Select(g => g.Done.Task));
            if (await Task.WhenAny(done, Task.Delay(limit)) != done)
            {
                throw new TimeoutException("The baseline relay did not finish in time.");
            }
            relay.Stop();
            var latency = LatencyLog.Summarize(all.Select(p => p.Latencies));
            return new RelayResult(latency, latency.Count / relay.Elapsed.TotalSeconds, TimeSpan.Zero);
        }
        finally
        {
            foreach (var player in all)
            {
                player.Dispose();
            }
        }
    }
}
