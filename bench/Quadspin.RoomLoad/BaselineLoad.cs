/*
 * Plays one relay shape through a freshly started bare relay, with the players in this process or,
 * when a worker is given, in that one; only then are runtime counters taken here.
 */
namespace Quadspin.RoomLoad;

/// <summary>The same exchange as RoomServiceLoad, through the bare WebSocket relay.</summary>
internal static class BaselineLoad
{
    public static async Task<RelayResult> RunAsync(RelayShape shape, System.Diagnostics.Process? worker)
    {
        await using BaselineRelayServer server = await BaselineRelayServer.StartAsync();
        if (worker is null)
        {
            ClientResult here = await PlainClients.RunAsync(server.Address, shape, () => Task.CompletedTask);
            return new RelayResult(here, null);
        }
        RuntimeWatch? watch = null;
        ClientResult clients = await RelayWorker.PlayAsync(worker, RelayWorker.PLAIN, server.Address, shape, () =>
        {
            watch = new RuntimeWatch();
            return Task.CompletedTask;
        });
        // Only the callback sets watch, so PlayAsync must have run it by now.
        return new RelayResult(clients, watch!.Stop(clients.Latency.Count));
    }
}
