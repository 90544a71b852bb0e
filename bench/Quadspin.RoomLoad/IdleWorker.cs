using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Client.Transport;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>
/// A child process holding idle connections for IdleRun, so client sockets do not
/// count against the server process's file descriptor limit.
/// </summary>
internal static class IdleWorker
{
    public const string MODE = "idle-worker";

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        string address = arguments.Text("address") ?? throw new ArgumentException("--address is required");
        int count = arguments.Int("count", 1000);
        HubConnection[] connections = await Parallel.ConnectAsync(count, async () =>
        {
            HubConnection hub = RoomHubConnectionBuilder.Create(RoomHubNames.HubUri(address, "quadspin", "idle", rejoins: true)).Build();
            hub.KeepAliveInterval = TimeSpan.FromSeconds(5);
            await hub.StartAsync();
            return hub;
        });
        Console.WriteLine($"READY {connections.Length} {Environment.WorkingSet}");
        // Hold the connections until the parent says stop or goes away (end of input), at most ten minutes.
        await Task.WhenAny(Console.In.ReadLineAsync(), Task.Delay(TimeSpan.FromMinutes(10)));
        return 0;
    }
}
