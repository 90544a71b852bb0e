using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// One of the side-by-side run's player processes. Commands come a line at a time and each is
/// answered with one line: "seat KIND ADDRESS PLAYERS IN-FLIGHT KEY-PREFIX" (SEATED), "pair"
/// (PAIRED and how many seats never had a partner), "play THINK-MS" (PLAYING), "stop" (STOPPED
/// and the phase's delivery times), "leave" (LEFT). A failure answers FAILED and the reason.
/// </summary>
internal static class VersusWorker
{
    public const string MODE = "versus-worker";
    public const string SERVICE = "service";
    public const string COLYSEUS = "colyseus";
    public const string PLAIN = "plain";
    private static readonly TimeSpan PairingLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(5);

    public static async Task<int> RunAsync(LoadArguments _)
    {
        var players = new List<VersusPlayer>();
        HttpClient? http = null;
        using var pings = new Timer(_ =>
        {
            VersusPlayer[] all;
            lock (players)
            {
                all = [.. players];
            }
            foreach (VersusPlayer player in all)
            {
                _ = PingAsync(player);
            }
        }, null, KeepAlive, KeepAlive);
        // Ends when the parent goes away (end of input) or says quit.
        while (await Console.In.ReadLineAsync() is { } line && line != "quit")
        {
            string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (words[0])
                {
                    case "seat":
                        http ??= ColyseusPeer.CreateHttp(int.Parse(words[4]));
                        VersusPlayer[] seated = await SeatAsync(words[1], words[2], int.Parse(words[3]), int.Parse(words[4]), words[5], http);
                        lock (players)
                        {
                            players.AddRange(seated);
                        }
                        Console.WriteLine("SEATED");
                        break;
                    case "pair":
                        var all = Task.WhenAll(players.Select(player => player.Paired));
                        await Task.WhenAny(all, Task.Delay(PairingLimit));
                        Console.WriteLine($"PAIRED {players.Count(player => !player.Paired.IsCompletedSuccessfully)}");
                        break;
                    case "play":
                        int think = int.Parse(words[1]);
                        players.ForEach(player => player.Play(think));
                        Console.WriteLine("PLAYING");
                        break;
                    case "stop":
                        var times = new LatencyHistogram();
                        foreach (VersusPlayer player in players)
                        {
                            player.Stop().ForEach(times.AddTicks);
                        }
                        Console.WriteLine($"STOPPED {times.ToLine()}");
                        break;
                    case "leave":
                        VersusPlayer[] leaving;
                        lock (players)
                        {
                            leaving = [.. players];
                            players.Clear();
                        }
                        await Task.WhenAll(leaving.Select(player => player.DisposeAsync().AsTask()));
                        Console.WriteLine("LEFT");
                        break;
                    default:
                        Console.WriteLine($"FAILED unknown command {words[0]}");
                        break;
                }
            }
            catch (Exception failed)
            {
                Console.WriteLine($"FAILED {failed.GetType().Name}: {failed.Message.ReplaceLineEndings(" ")}");
            }
        }
        return 0;
    }

    private static async Task PingAsync(VersusPlayer player)
    {
        try
        {
            await player.KeepAliveAsync();
        }
        catch (Exception gone) when (gone is System.Net.WebSockets.WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Not connected yet, or gone.
        }
    }

    private static async Task<VersusPlayer[]> SeatAsync(string kind, string address, int count, int inFlight, string keys, HttpClient http) =>
        await Parallel.ConnectAsync(count, async index =>
        {
            VersusPlayer player = kind switch
            {
                SERVICE => new ServicePeer(address),
                COLYSEUS => new ColyseusPeer(address, http),
                PLAIN => new PlainPeer(address, $"{keys}-{index / 2}", index % 2 == 0),
                _ => throw new ArgumentException($"No such server kind: {kind}"),
            };
            await player.SeatAsync();
            return player;
        }, inFlight);

    /// <summary>Starts a worker process.</summary>
    public static Process Start() => WorkerProcess.Start(MODE);
}
