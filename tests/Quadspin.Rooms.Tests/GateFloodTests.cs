using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// What the gate cuts before the hub parses it: frames the hub could not take, calls to no
/// method past their few, and a flooder that comes straight back, which waits at its address.
/// </summary>
[Collection(MachineAloneCollection.NAME)]
public sealed class GateFloodTests
{
    private static readonly byte[] Hello = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");

    public enum Frames { Oversized, Malformed, ElevenUnknownCalls, TenUnknownCalls }

    [Theory]
    [InlineData(Frames.Oversized, "malformed")]
    [InlineData(Frames.Malformed, "malformed")]
    [InlineData(Frames.ElevenUnknownCalls, "unknown_calls")]
    [InlineData(Frames.TenUnknownCalls, null)]
    public async Task FramesTheHubNeedNotParseDropTheirConnectionAtTheGate(Frames frames, string? reason)
    {
        var log = new LogCapture();
        await using RunningRoomServer server = await TestServers.StartAsync(options => log.Attach(options, LogLevel.Warning));
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new UriBuilder(RoomHubNames.HubUri(server.Address, "quadspin", "1")) { Scheme = "ws" }.Uri, CancellationToken.None);
        await socket.SendAsync(Hello, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        // All in one message, well under the message burst: only the gate's own look can drop it.
        await socket.SendAsync(Bytes(frames), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
        // Then a call the hub answers, if the connection is still there to take it.
        await socket.SendAsync(CreateRoomCall, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);

        bool answered = await ReadUntilAnswerOrCloseAsync(socket);

        string[] drops = [.. log.Lines.Select(line => line.Text).Where(text => text.Contains("dropped at the gate", StringComparison.Ordinal))];
        if (reason is null)
        {
            Assert.True(answered, "the connection should have been answered");
            Assert.Empty(drops);
        }
        else
        {
            Assert.False(answered, "the connection should have been dropped before its call was answered");
            Assert.Contains(drops, text => text.Contains($"({reason})", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task AFlooderThatComesStraightBackWaitsAtItsAddressWhileOthersPlayOn()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using RunningRoomServer server = await TestServers.StartAsync(options => options.Clock = clock);
        using Player host = Player.Connect(server.Address).FindMatch();
        using Player guest = Player.Connect(server.Address).FindMatch();
        Pump.Until(() => host.Client.CurrentRoom?.PlayerCount == 2, "the pair seated", host.Client, guest.Client);
        var flooderAddress = IPAddress.Parse("127.0.0.21");

        await MessageFloodTests.FloodWithPingsAsync(server.Address, flooderAddress);
        Task<RawPeer> back = RawPeer.ConnectAsync(server.Address, from: flooderAddress);
        await using RawPeer other = await RawPeer.ConnectAsync(server.Address, from: IPAddress.Parse("127.0.0.22"));
        Assert.Equal(ResultCodes.OK, (await other.CreateRoomAsync()).Code);
        Assert.True(host.Client.RaiseEvent(1, [1]));
        Pump.Until(() => guest.Events.Any(e => e.Code == 1), "the pair's move during the wait", host.Client, guest.Client);
        // The clock has not moved: the flooder's address is still waiting out its penalty.
        Assert.False(back.IsCompleted, "the flooder came back without waiting");

        clock.Advance(TimeSpan.FromSeconds(1));
        await using RawPeer returned = await back;
        Assert.Equal(ResultCodes.OK, (await returned.CreateRoomAsync()).Code);
        Assert.True(guest.Client.RaiseEvent(2, [2]));
        Pump.Until(() => host.Events.Any(e => e.Code == 2), "the pair's move after the wait", host.Client, guest.Client);
    }

    // [1, {}, "1", "CreateRoom", [2]]: a call that wants its answer.
    private static readonly byte[] CreateRoomCall = Frame([0x95, 0x01, 0x80, 0xa1, (byte)'1', 0xaa, .. "CreateRoom"u8, 0x91, 0x02]);

    // [3, {}, "1", ...]: the call's completion.
    private static readonly byte[] Completion = [0x95, 0x03, 0x80, 0xa1, (byte)'1'];

    private static byte[] Bytes(Frames frames) => frames switch
    {
        // A length past the largest message, with only a few of its bytes: the gate need not wait for the rest.
        Frames.Oversized => [0x80, 0x80, 0x04, 0x91, 0x06],
        Frames.Malformed => [0x03, 0xc1, 0xc1, 0xc1],
        Frames.ElevenUnknownCalls => UnknownCalls(11),
        _ => UnknownCalls(10),
    };

    // [1, {}, nil, "TakeOverServer", []] each: no such method.
    private static byte[] UnknownCalls(int count) =>
        [.. Enumerable.Repeat(Frame([0x95, 0x01, 0x80, 0xc0, 0xae, .. "TakeOverServer"u8, 0x90]), count).SelectMany(frame => frame)];

    private static byte[] Frame(byte[] body) => [(byte)body.Length, .. body];

    /// <summary>True once a completion comes back for the call; false when the server closes first.</summary>
    private static async Task<bool> ReadUntilAnswerOrCloseAsync(ClientWebSocket socket)
    {
        byte[] buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            while (true)
            {
                WebSocketReceiveResult received = await socket.ReceiveAsync(buffer, limit.Token);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    return false;
                }
                if (buffer.AsSpan(0, received.Count).IndexOf(Completion) >= 0)
                {
                    return true;
                }
            }
        }
        catch (WebSocketException)
        {
            return false;
        }
    }
}
