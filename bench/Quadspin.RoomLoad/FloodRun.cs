using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>
/// A measured pair's round trips before and during a flood of messages no hub method
/// sees (pings, or calls to a method that does not exist), from many connections, on a
/// server with its default limits. With --reconnect yes each flooder comes back as soon as
/// it is dropped, and the players and flooders share this process with the server.
/// </summary>
internal static class FloodRun
{
    private static readonly byte[] Hello = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");
    // Length 2, then [6]: a ping.
    private static readonly byte[] Ping = [0x02, 0x91, 0x06];
    // Length 20, then [1, {}, nil, "TakeOverServer", []]: a call to a method that does not exist.
    private static readonly byte[] UnknownCall = [0x14, 0x95, 0x01, 0x80, 0xc0, 0xae, .. "TakeOverServer"u8, 0x90];

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int flooders = arguments.Int("flooders", 100);
        int seconds = arguments.Int("seconds", 10);
        string kind = arguments.Text("kind") ?? "pings";
        bool reconnect = arguments.Text("reconnect") == "yes";
        byte[] message = kind == "unknown" ? UnknownCall : Ping;
        byte[] batch = [.. Enumerable.Repeat(message, 50).SelectMany(bytes => bytes)];
        MachineReport.Print();
        Console.WriteLine($"{flooders} connections flooding with {kind}{(reconnect ? ", reconnecting when dropped" : "")}; a pair's round trips, {seconds} s before and {seconds} s from the flood's start");

        await using RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Address = "http://127.0.0.1:0",
            MinimumLogLevel = LogLevel.Warning,
            ConfigureLogging = logging => logging.AddFilter("Quadspin.Rooms", LogLevel.Error),
        });
        await using HubConnection first = await LoadHubConnection.StartAsync(server.Address);
        await using HubConnection second = await LoadHubConnection.StartAsync(server.Address);
        await first.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 2);
        await second.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);
        TaskCompletionSource<bool>? answer = null;
        second.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (_, _, payload) =>
            second.SendAsync(RoomHubNames.RAISE_EVENT, (byte)2, payload));
        first.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (_, _, _) => answer?.TrySetResult(true));

        async Task<LatencyLog> MeasureAsync()
        {
            var log = new LatencyLog();
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                long sent = Stopwatch.GetTimestamp();
                await first.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new[] { EventValue.Of(14), EventValue.Of(0.5f), EventValue.Of(-0.5f) });
                if (await Task.WhenAny(answer.Task, Task.Delay(TimeSpan.FromSeconds(5))) != answer.Task)
                {
                    throw new InvalidOperationException($"The pair's round trip took over 5 s (pair connected: {first.State}, {second.State}).");
                }
                log.Record(sent);
                // Well inside a player's request rate, so the pair itself is never refused.
                await Task.Delay(40);
            }
            return log;
        }

        await MeasureAsync();
        LatencySummary before = LatencyLog.Summarize([await MeasureAsync()]);
        using var stopping = new CancellationTokenSource();
        int drops = 0;
        var floodTime = Stopwatch.StartNew();
        long allDroppedTicks = 0;
        Task[] flood = Enumerable.Range(0, flooders).Select(i => Task.Run(async () =>
        {
            // Fifty to an address, inside the per-address cap.
            var from = IPAddress.Parse($"127.0.3.{i / 50 + 1}");
            do
            {
                await FloodOnceAsync(server.Address, from, batch, stopping.Token);
                if (Interlocked.Increment(ref drops) == flooders)
                {
                    allDroppedTicks = floodTime.ElapsedTicks;
                }
            }
            while (reconnect && !stopping.IsCancellationRequested);
        })).ToArray();
        LatencySummary during = LatencyLog.Summarize([await MeasureAsync()]);
        stopping.Cancel();
        await Task.WhenAll(flood);

        Console.WriteLine($"pair before : {before}");
        Console.WriteLine($"pair during : {during}");
        string allGone = allDroppedTicks > 0 ? $"{allDroppedTicks * 1000.0 / Stopwatch.Frequency:F0} ms" : "not within the run";
        Console.WriteLine($"p99 during / before: {during.P99Micros / before.P99Micros:F2}x; flooders dropped {drops:N0} times; all {flooders} dropped once after {allGone}");
        return 0;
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
                // A send into a free socket buffer finishes at once: let the server's threads run too.
                await Task.Yield();
            }
        }
        catch (Exception failure) when (failure is WebSocketException or IOException or OperationCanceledException or HttpRequestException)
        {
            // Dropped, refused or stopped.
        }
    }
}
