using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>
/// The flooders of the flood run, in a process of their own so the run's process holds only
/// the server and the pair and its CPU time is theirs: connections from several loopback
/// addresses sending one kind of bad traffic as fast as they can until dropped, and with
/// --reconnect yes coming back at once. On "stop" it prints how often they were dropped.
/// </summary>
internal static class FloodWorker
{
    public const string MODE = "flood-worker";
    private static readonly byte[] Hello = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");
    // Length 2, then [6]: a ping.
    private static readonly byte[] Ping = [0x02, 0x91, 0x06];
    // Length 20, then [1, {}, nil, "TakeOverServer", []]: a call to a method that does not exist.
    private static readonly byte[] UnknownCall = [0x14, 0x95, 0x01, 0x80, 0xc0, 0xae, .. "TakeOverServer"u8, 0x90];
    // Length 3, then three bytes MessagePack never uses.
    private static readonly byte[] Malformed = [0x03, 0xc1, 0xc1, 0xc1];

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        string address = arguments.Text("address")!;
        int flooders = arguments.Int("flooders", 100);
        int addresses = arguments.Int("addresses", 4);
        bool reconnect = arguments.Text("reconnect") == "yes";
        byte[] batch = Batch(arguments.Text("kind") ?? "pings");
        using var stopping = new CancellationTokenSource();
        long drops = 0;
        long allDroppedTicks = 0;
        bool[] seen = new bool[flooders];
        int droppedOnce = 0;
        var clock = Stopwatch.StartNew();
        Task[] flood = Enumerable.Range(0, flooders).Select(i => Task.Run(async () =>
        {
            var from = IPAddress.Parse($"127.0.3.{i % addresses + 1}");
            do
            {
                await FloodOnceAsync(address, from, batch, stopping.Token);
                Interlocked.Increment(ref drops);
                if (!seen[i] && !stopping.IsCancellationRequested)
                {
                    seen[i] = true;
                    if (Interlocked.Increment(ref droppedOnce) == flooders)
                    {
                        allDroppedTicks = clock.ElapsedTicks;
                    }
                }
            }
            while (reconnect && !stopping.IsCancellationRequested);
        })).ToArray();
        Console.WriteLine("flooding");
        await Task.Run(Console.ReadLine);
        stopping.Cancel();
        await Task.WhenAll(flood);
        double allMs = allDroppedTicks > 0 ? allDroppedTicks * 1000.0 / Stopwatch.Frequency : -1;
        Console.WriteLine($"dropped {drops} {droppedOnce} {allMs:F0}");
        return 0;
    }

    private static byte[] Batch(string kind) => kind switch
    {
        "unknown" => [.. Enumerable.Repeat(UnknownCall, 50).SelectMany(bytes => bytes)],
        "malformed" => [.. Enumerable.Repeat(Malformed, 50).SelectMany(bytes => bytes)],
        // A length past the largest message the hub takes, then the bytes to match.
        "oversized" => Oversized(RoomLimits.MAX_MESSAGE_BYTES * 2),
        _ => [.. Enumerable.Repeat(Ping, 50).SelectMany(bytes => bytes)],
    };

    private static byte[] Oversized(int length)
    {
        var frame = new List<byte>();
        for (int rest = length; ; rest >>= 7)
        {
            frame.Add((byte)(rest > 0x7f ? (rest & 0x7f) | 0x80 : rest));
            if (rest <= 0x7f)
            {
                break;
            }
        }
        frame.AddRange(new byte[length]);
        return [.. frame];
    }

    /// <summary>One flooding connection from the given address, until the server drops it.</summary>
    private static async Task FloodOnceAsync(string address, IPAddress from, byte[] batch, CancellationToken stopping)
    {
        Uri hub = new UriBuilder(RoomHubNames.HubUri(address, "quadspin", "load")) { Scheme = "ws" }.Uri;
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(hub.Host, hub.Port, token);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var invoker = new HttpMessageInvoker(handler);
        using var socket = new ClientWebSocket();
        try
        {
            await socket.ConnectAsync(hub, invoker, stopping);
            await socket.SendAsync(Hello, WebSocketMessageType.Text, endOfMessage: true, stopping);
            while (socket.State == WebSocketState.Open && !stopping.IsCancellationRequested)
            {
                await socket.SendAsync(batch, WebSocketMessageType.Binary, endOfMessage: true, stopping);
                // A send into a free socket buffer finishes at once: let the other flooders run too.
                await Task.Yield();
            }
        }
        catch (Exception failure) when (failure is WebSocketException or IOException or OperationCanceledException or HttpRequestException)
        {
            // Dropped, refused or stopped.
        }
    }
}
