/*
 * Connects two plain WebSocket players per room, runs the caller's callback, then lets one player
 * of each pair open the exchange and times it until every room has used up its events. Both
 * players of a room share one RelayGame, whose Done task signals that the room has finished.
 * Latencies are gathered after the clock stops, and the sockets are disposed whether the run
 * finishes or times out.
 */
using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>The players' side of a baseline run: the same exchange over bare WebSockets.</summary>
internal static class PlainClients
{
    /// <param name="paired">Runs once every socket is connected, before the first move.</param>
    public static async Task<ClientResult> RunAsync(string address, RelayShape shape, Func<Task> paired)
    {
        RelayGame[] games = Enumerable.Range(0, shape.Rooms).Select(_ => new RelayGame(shape.EventsPerRoom)).ToArray();
        int next = -1;
        BaselinePlayer[] all = await Parallel.ConnectAsync(shape.Rooms * 2, () =>
        {
            // Connects overlap, so the counter is atomic; indexes 4 and 5 both give room 2 and
            // share games[2].
            int index = Interlocked.Increment(ref next);
            return BaselinePlayer.ConnectAsync(address, (index / 2).ToString(), games[index / 2], shape.ThinkMs);
        });
        try
        {
            await paired();
            Task[] playing = all.Select(p => Task.Run(p.PlayAsync)).ToArray();
            // One starter per game keeps a single event in flight in each room.
            BaselinePlayer[] starters = all.GroupBy(p => p.Game).Select(pair => pair.First()).ToArray();
            var watch = new RuntimeWatch();
            var relay = Stopwatch.StartNew();
            await Task.WhenAll(starters.Select(p => p.StartAsync()));
            var done = Task.WhenAll(games.Select(g => g.Done.Task));
            // The limit counts from after the opening moves, so their random start pauses are not
            // part of it.
            if (await Task.WhenAny(done, Task.Delay(shape.Limit)) != done)
            {
                throw new TimeoutException("The baseline relay did not finish in time.");
            }
            relay.Stop();
            string runtime = watch.Stop(shape.Rooms * shape.EventsPerRoom).Text;
            LatencySummary latency = LatencyLog.Summarize(all.Select(p => p.Latencies));
            return new ClientResult(latency, latency.Count / relay.Elapsed.TotalSeconds, TimeSpan.Zero, runtime);
        }
        finally
        {
            foreach (BaselinePlayer? player in all)
            {
                player.Dispose();
            }
        }
    }
}
