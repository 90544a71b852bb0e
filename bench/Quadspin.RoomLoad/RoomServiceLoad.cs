using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms;

namespace Quadspin.RoomLoad;

/// <summary>Rooms of two on the real room server: matchmaking, then events back and forth.</summary>
internal static class RoomServiceLoad
{
    public static async Task<RelayResult> RunAsync(int rooms, int eventsPerRoom, int thinkMs, TimeSpan limit)
    {
        await using var server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Address = "http://127.0.0.1:0",
            MinimumLogLevel = LogLevel.Warning,
            // The relay is measured flat out, past what one game would ever send.
            RequestsPerSecond = 10_000_000,
            RequestBurst = 10_000_000,
        });
        var games = new ConcurrentDictionary<string, RelayGame>();
        RelayGame GameOfRoom(string name) => games.GetOrAdd(name, _ => new RelayGame(eventsPerRoom));
        var players = await Parallel.ConnectAsync(rooms * 2, () => HubPlayer.ConnectAsync(server.Address, GameOfRoom, thinkMs));
        try
        {
            var creators = players.Take(rooms).ToArray();
            var joiners = players.Skip(rooms).ToArray();
            var matchmaking = Stopwatch.StartNew();
            var created = await Task.WhenAll(creators.Select(creator => creator.CreateRoomAsync()));
            var joined = await Task.WhenAll(joiners.Select(joiner => joiner.JoinRandomRoomAsync()));
            matchmaking.Stop();
            if (created.Concat(joined).Any(result => !result.Succeeded) || server.GetRooms().Any(room => room.PlayerCount != 2))
            {
                throw new InvalidOperationException("Matchmaking did not pair every player.");
            }

            var relay = Stopwatch.StartNew();
            await Task.WhenAll(creators.Select(creator => creator.StartAsync()));
            var all = Task.WhenAll(creators.Select(creator => creator.Game.Done.Task));
            if (await Task.WhenAny(all, Task.Delay(limit)) != all)
            {
                throw new TimeoutException("The relay did not finish in time.");
            }
            relay.Stop();
            var latency = LatencyLog.Summarize(players.Select(p => p.Latencies));
            return new RelayResult(latency, latency.Count / relay.Elapsed.TotalSeconds, matchmaking.Elapsed);
        }
        finally
        {
            await Task.WhenAll(players.Select(p => p.DisposeAsync().AsTask()));
        }
    }
}
