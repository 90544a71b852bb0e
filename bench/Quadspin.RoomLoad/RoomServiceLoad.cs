using Microsoft.Extensions.Logging;
using Quadspin.Rooms;

namespace Quadspin.RoomLoad;

/// <summary>Rooms of two on the real room server: matchmaking, then events back and forth.</summary>
internal static class RoomServiceLoad
{
    public static async Task<RelayResult> RunAsync(RelayShape shape, System.Diagnostics.Process? worker)
    {
        await using RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions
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
        });
        RuntimeWatch? watch = null;
        Task Matched()
        {
            if (server.GetRooms().Any(room => room.PlayerCount != 2))
            {
                throw new InvalidOperationException("Matchmaking did not pair every player.");
            }
            watch = worker is not null ? new RuntimeWatch() : null;
            return Task.CompletedTask;
        }
        ClientResult clients = worker is not null
            ? await RelayWorker.PlayAsync(worker, RelayWorker.SERVICE, server.Address, shape, Matched)
            : await ServiceClients.RunAsync(server.Address, shape, Matched);
        return new RelayResult(clients, watch?.Stop(clients.Latency.Count));
    }
}
