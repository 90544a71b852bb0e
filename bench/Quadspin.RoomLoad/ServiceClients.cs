using System.Collections.Concurrent;
using System.Diagnostics;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>The players' side of a room service run: matchmaking, then events back and forth.</summary>
internal static class ServiceClients
{
    /// <param name="creatorsNode">Where the players who make the rooms connect.</param>
    /// <param name="joinersNode">Where the players who join them connect: the same node, or another.</param>
    /// <param name="matched">Runs once every player is in a room, before the first move.</param>
    /// <param name="wire">Players that speak the wire protocol on bare WebSockets instead of through the hub client.</param>
    public static async Task<ClientResult> RunAsync(string creatorsNode, string joinersNode, RelayShape shape, Func<Task> matched, bool wire = false)
    {
        var games = new ConcurrentDictionary<string, RelayGame>();
        RelayGame GameOfRoom(string name) => games.GetOrAdd(name, _ => new RelayGame(shape.EventsPerRoom));
        async Task<IServicePlayer> Connect(int index)
        {
            string node = index < shape.Rooms ? creatorsNode : joinersNode;
            return wire
                ? await WirePlayer.ConnectAsync(node, GameOfRoom, shape.ThinkMs)
                : await HubPlayer.ConnectAsync(node, GameOfRoom, shape.ThinkMs);
        }
        IServicePlayer[] players = await Parallel.ConnectAsync(shape.Rooms * 2, Connect);
        try
        {
            IServicePlayer[] creators = players.Take(shape.Rooms).ToArray();
            IServicePlayer[] joiners = players.Skip(shape.Rooms).ToArray();
            var matchmaking = Stopwatch.StartNew();
            OperationResult[] created = await Task.WhenAll(creators.Select(creator => creator.CreateRoomAsync()));
            OperationResult[] joined = await Task.WhenAll(joiners.Select(joiner => joiner.JoinRandomRoomAsync()));
            matchmaking.Stop();
            if (created.Concat(joined).Any(result => !result.Succeeded))
            {
                throw new InvalidOperationException("Matchmaking did not pair every player.");
            }
            await matched();

            var watch = new RuntimeWatch();
            var relay = Stopwatch.StartNew();
            await Task.WhenAll(creators.Select(creator => creator.StartAsync()));
            var all = Task.WhenAll(creators.Select(creator => creator.Game.Done.Task));
            if (await Task.WhenAny(all, Task.Delay(shape.Limit)) != all)
            {
                throw new TimeoutException("The relay did not finish in time.");
            }
            relay.Stop();
            string runtime = watch.Stop(shape.Rooms * shape.EventsPerRoom).Text;
            LatencySummary latency = LatencyLog.Summarize(players.Select(p => p.Latencies));
            return new ClientResult(latency, latency.Count / relay.Elapsed.TotalSeconds, matchmaking.Elapsed, runtime);
        }
        finally
        {
            await Task.WhenAll(players.Select(p => p.DisposeAsync().AsTask()));
        }
    }
}
