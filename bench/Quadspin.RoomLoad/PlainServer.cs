namespace Quadspin.RoomLoad;

/// <summary>The plain relay in a process of its own for the side-by-side run, until its input ends.</summary>
internal static class PlainServer
{
    public const string MODE = "plain-server";

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        await using BaselineRelayServer server = await BaselineRelayServer.StartAsync($"http://127.0.0.1:{arguments.Int("port", 0)}");
        Console.WriteLine($"LISTENING on {server.Address}");
        await Console.In.ReadToEndAsync();
        return 0;
    }
}
