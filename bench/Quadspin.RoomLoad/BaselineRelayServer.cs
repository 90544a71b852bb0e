using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quadspin.RoomLoad;

/// <summary>
/// The yardstick: a bare Kestrel WebSocket endpoint that pairs two sockets by key and
/// copies each message from one to the other, with no protocol, rooms or checks.
/// </summary>
internal sealed class BaselineRelayServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, SocketPair> pairs = new();

    private BaselineRelayServer(WebApplication app) => this.app = app;

    public string Address => app.Urls.First();

    public static async Task<BaselineRelayServer> StartAsync(string address = "http://127.0.0.1:0")
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(address);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        WebApplication app = builder.Build();
        var server = new BaselineRelayServer(app);
        app.UseWebSockets();
        app.Map("/relay/{key}", server.RelayAsync);
        await app.StartAsync();
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task RelayAsync(HttpContext context, string key)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        // GetOrAdd may build a spare SocketPair in a race, but both requests get the stored one. A
        // key must serve exactly two sockets, as a further SetResult would throw.
        WebSocket partner = await pairs.GetOrAdd(key, _ => new SocketPair()).JoinAsync(socket);
        byte[] buffer = new byte[4096];
        try
        {
            while (true)
            {
                WebSocketReceiveResult received = await socket.ReceiveAsync(buffer, context.RequestAborted);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
                // EndOfMessage is passed on, so a 5000-byte message can cross as 4096 bytes and
                // then 904. Awaiting the send keeps the buffer unchanged until it is written and
                // allows one send at a time to the partner.
                await partner.SendAsync(buffer.AsMemory(0, received.Count), received.MessageType, received.EndOfMessage, context.RequestAborted);
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException)
        {
            // The run is over and the clients went away.
        }
    }

    /// <summary>Hands each of two sockets the other once both have arrived.</summary>
    private sealed class SocketPair
    {
        /// <summary>
        /// Without asynchronous continuations, SetResult could run the other request's relay loop
        /// inside this JoinAsync call.
        /// </summary>
        private readonly TaskCompletionSource<WebSocket> first = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource<WebSocket> second = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int arrivals;

        public Task<WebSocket> JoinAsync(WebSocket socket)
        {
            // The increment gives 1 to a single caller, which offers its socket and waits for
            // second; the caller that gets 2 ends that wait and takes the socket from first.
            if (Interlocked.Increment(ref arrivals) == 1)
            {
                first.SetResult(socket);
                return second.Task;
            }
            second.SetResult(socket);
            return first.Task;
        }
    }
}
