using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>Floods of messages no hub method ever sees: the flood guard counts them all the same.</summary>
[Collection(MachineAloneCollection.NAME)]
public sealed class MessageFloodTests(BystanderRoom bystanders) : IClassFixture<BystanderRoom>
{
    public enum Flood { Pings, UnknownMethods, WrongArguments }

    [Theory]
    [InlineData(Flood.Pings)]
    [InlineData(Flood.UnknownMethods)]
    [InlineData(Flood.WrongArguments)]
    public async Task AFlooderOfMessagesNoMethodSeesIsDropped(Flood flood)
    {
        Task dropped = flood == Flood.Pings
            ? FloodWithPingsAsync(bystanders.Server.Address)
            : FloodWithCallsAsync(bystanders.Server.Address, flood);

        Pump.Until(() => dropped.IsCompleted, "the flooder dropped");
        await dropped;
        bystanders.AssertGameGoesOn();
    }

    /// <summary>Pings, fifty to a WebSocket message, until the server closes the socket.</summary>
    internal static async Task FloodWithPingsAsync(string address, IPAddress? from = null)
    {
        Uri hub = new UriBuilder(RoomHubNames.HubUri(address, "quadspin", "1")) { Scheme = "ws" }.Uri;
        using WebSocket socket = await LoopbackSocket.ConnectWebSocketAsync(hub, from ?? IPAddress.Loopback, CancellationToken.None);
        byte[] hello = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");
        await socket.SendAsync(hello, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        // A ping on the wire: length 2, then the array [6].
        byte[] pings = [.. Enumerable.Repeat<byte[]>([0x02, 0x91, 0x06], 50).SelectMany(ping => ping)];
        Task closed = WaitForCloseAsync(socket);
        try
        {
            while (!closed.IsCompleted)
            {
                await socket.SendAsync(pings, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
            }
        }
        catch (Exception failure) when (failure is WebSocketException or IOException or OperationCanceledException)
        {
            // Dropped mid-send, as it should be.
        }
        await closed;
    }

    private static async Task FloodWithCallsAsync(string address, Flood flood)
    {
        await using RawPeer flooder = await RawPeer.ConnectAsync(address);
        try
        {
            while (!flooder.Closed.Task.IsCompleted)
            {
                await (flood == Flood.UnknownMethods
                    ? flooder.Hub.SendAsync("TakeOverServer", 1)
                    : flooder.Hub.SendAsync(RoomHubNames.CREATE_ROOM, "two"));
            }
        }
        catch (InvalidOperationException)
        {
            // Sending on a connection the server has closed.
        }
        await flooder.Closed.Task;
    }

    private static async Task WaitForCloseAsync(WebSocket socket)
    {
        byte[] buffer = new byte[4096];
        try
        {
            while ((await socket.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException)
        {
            // Reset instead of closed: gone either way.
        }
    }
}
