using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// One of the side-by-side and cluster runs' player processes. Commands come a line at a time and
/// each is answered with one line: "seat KIND ADDRESS[,ADDRESS...] PLAYERS IN-FLIGHT KEY-PREFIX
/// [SOURCE-ADDRESS]" (SEATED and how many players could not be seated; the players take the
/// addresses in turn), "pair [SECONDS]" (PAIRED and how many seats never had a partner), "play
/// THINK-MS" (PLAYING), "stop" (STOPPED and the phase's delivery times, between players on one
/// node, then across nodes), "count" (COUNTED, moves sent and received so far), "leave" (LEFT).
/// A failure answers FAILED and the reason.
/// </summary>
internal static class VersusWorker
{
    public const string MODE = "versus-worker";
    public const string SERVICE = "service";
    public const string COLYSEUS = "colyseus";
    public const string PLAIN = "plain";
    private static readonly TimeSpan PairingLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(5);
    private const int PING_SLICES = 20;

    public static async Task<int> RunAsync(LoadArguments _)
    {
        var players = new List<VersusPlayer>();
        HttpClient? http = null;
        HttpMessageInvoker? fromSource = null;
        // Each player pings every five seconds, a twentieth of them at each tick, as players who came
        // at different moments do: all at once, thousands of pings a process stood in front of the moves.
        int tick = 0;
        using var pings = new Timer(_ =>
        {
            VersusPlayer[] all;
            lock (players)
            {
                all = [.. players];
            }
            int slice = Interlocked.Increment(ref tick) % PING_SLICES;
            for (int i = slice; i < all.Length; i += PING_SLICES)
            {
                _ = PingAsync(all[i]);
            }
        }, null, KeepAlive / PING_SLICES, KeepAlive / PING_SLICES);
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
                        if (words.Length > 6)
                        {
                            fromSource ??= SourceAddress.Invoker(System.Net.IPAddress.Parse(words[6]));
                        }
                        (VersusPlayer[] seated, int failed) = await SeatAsync(words[1], words[2].Split(','), int.Parse(words[3]), int.Parse(words[4]), words[5], http, fromSource);
                        lock (players)
                        {
                            players.AddRange(seated);
                        }
                        Console.WriteLine($"SEATED {failed}");
                        break;
                    case "pair":
                        var all = Task.WhenAll(players.Select(player => player.Paired));
                        await Task.WhenAny(all, Task.Delay(words.Length > 1 ? TimeSpan.FromSeconds(int.Parse(words[1])) : PairingLimit));
                        Console.WriteLine($"PAIRED {players.Count(player => !player.Paired.IsCompletedSuccessfully)}");
                        break;
                    case "play":
                        int think = int.Parse(words[1]);
                        players.ForEach(player => player.Play(think));
                        Console.WriteLine("PLAYING");
                        break;
                    case "stop":
                        var times = new LatencyHistogram();
                        var across = new LatencyHistogram();
                        foreach (VersusPlayer player in players)
                        {
                            (List<long> same, List<long> fromOthers) = player.Stop();
                            same.ForEach(times.AddTicks);
                            fromOthers.ForEach(across.AddTicks);
                        }
                        Console.WriteLine($"STOPPED {times.ToLine()} {across.ToLine()}");
                        break;
                    case "count":
                        long sent = 0, received = 0;
                        foreach (VersusPlayer player in players)
                        {
                            (long playerSent, long playerReceived) = player.Counts;
                            sent += playerSent;
                            received += playerReceived;
                        }
                        Console.WriteLine($"COUNTED {sent} {received}");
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

    /// <returns>The players seated, and how many could not be (each such failure is printed once on standard error).</returns>
    private static async Task<(VersusPlayer[] Seated, int Failed)> SeatAsync(string kind, string[] addresses, int count, int inFlight, string keys,
        HttpClient http, HttpMessageInvoker? fromSource)
    {
        var told = new HashSet<string>();
        VersusPlayer?[] players = await Parallel.ConnectAsync(count, async index =>
        {
            string address = addresses[index % addresses.Length];
            VersusPlayer player = kind switch
            {
                SERVICE => new ServicePeer(address, fromSource),
                COLYSEUS => new ColyseusPeer(address, http),
                PLAIN => new PlainPeer(address, $"{keys}-{index / 2}", index % 2 == 0),
                _ => throw new ArgumentException($"No such server kind: {kind}"),
            };
            try
            {
                await player.SeatAsync();
                return player;
            }
            catch (Exception refused) when (refused is System.Net.WebSockets.WebSocketException or InvalidOperationException or HttpRequestException
                or System.Net.Sockets.SocketException or IOException)
            {
                lock (told)
                {
                    if (told.Add(refused.Message))
                    {
                        Console.Error.WriteLine($"a player was not seated: {refused.GetType().Name}: {refused.Message}");
                    }
                }
                await player.DisposeAsync();
                return null;
            }
        }, inFlight);
        VersusPlayer[] seated = [.. players.OfType<VersusPlayer>()];
        return (seated, count - seated.Length);
    }

    /// <summary>Starts a worker process.</summary>
    public static Process Start() => WorkerProcess.Start(MODE);
}
