using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public sealed class HostileInputTests(BystanderRoom bystanders) : IClassFixture<BystanderRoom>
{
    private const int KIND_INT = (int)EventValueKind.Int;
    private const int KIND_FLOAT = (int)EventValueKind.Float;
    private const int KIND_TEXT = (int)EventValueKind.Text;

    /// <summary>Payloads as a hostile client would put them on the wire, past the room client's checks.</summary>
    public static TheoryData<string, object?[]?> BadPayloads => new()
    {
        { "too many elements", Enumerable.Repeat<object?>(new object[] { KIND_INT, 1 }, RoomLimits.MAX_PAYLOAD_ELEMENTS + 1).ToArray() },
        { "a double no float holds", [new object[] { KIND_FLOAT, 0.1d }] },
        { "a nested array", [new object[] { KIND_INT, new object[] { 1, 2 } }] },
        { "a null element", [null] },
        { "a null payload", null },
        { "an over-long text", [new object[] { KIND_TEXT, new string('x', RoomLimits.MAX_TEXT_LENGTH + 1) }] },
        { "a 64-bit integer", [new object[] { KIND_INT, long.MaxValue }] },
        { "an unknown kind", [new object[] { 9, 1 }] },
        { "a bare value", [5] },
        { "a text posing as an int", [new object[] { KIND_INT, "7" }] },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public async Task ABadPayloadIsRefusedToItsSenderAlone(string what, object?[]? payload)
    {
        await using RawPeer sender = await RawPeer.ConnectAsync(bystanders.Server.Address);
        await using RawPeer receiver = await RawPeer.ConnectAsync(bystanders.Server.Address);
        await sender.CreateRoomAsync();
        await receiver.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);

        await sender.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)9, payload);
        await sender.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)10, new object[] { new object[] { KIND_INT, 1 } });

        (short Code, string Message) refusal = sender.NextRefusal();
        Assert.Equal(ResultCodes.INVALID_PAYLOAD, refusal.Code);
        Assert.False(string.IsNullOrWhiteSpace(refusal.Message), what);
        Pump.Until(() => receiver.EventCodes.Contains((byte)10), "the good event after the bad one");
        Assert.Equal([(byte)10], receiver.EventCodes);
        Assert.Empty(receiver.Refusals);
        Assert.Equal(HubConnectionState.Connected, sender.Hub.State);
        bystanders.AssertGameGoesOn();
    }

    public static TheoryData<string, object[]> ValuesTheClientRejects => new()
    {
        { "a double", [1.5d] },
        { "a long", [5L] },
        { "a short", [(short)5] },
        { "a boolean", [true] },
        { "a char", ['c'] },
        { "a null", [null!] },
        { "a nested array", [new object[] { 1 }] },
        { "too many elements", Enumerable.Repeat<object>(1, RoomLimits.MAX_PAYLOAD_ELEMENTS + 1).ToArray() },
        { "an over-long text", [new string('x', RoomLimits.MAX_TEXT_LENGTH + 1)] },
    };

    [Theory]
    [MemberData(nameof(ValuesTheClientRejects))]
    public void TheRoomClientRejectsWhatTheServerWouldRefuse(string what, object[] payload)
    {
        Assert.False(bystanders.Host.Client.RaiseEvent(77, payload), what);
        bystanders.AssertGameGoesOn();
    }

    [Fact]
    public async Task AnEventFromOutsideAnyRoomIsRefused()
    {
        await using RawPeer outsider = await RawPeer.ConnectAsync(bystanders.Server.Address);

        await outsider.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new object[] { new object[] { KIND_INT, 1 } });

        Assert.Equal(ResultCodes.NOT_IN_ROOM, outsider.NextRefusal().Code);
        bystanders.AssertGameGoesOn();
    }

    [Fact]
    public async Task FlagsOfARoomOneIsNotInCannotBeSet()
    {
        await using RawPeer intruder = await RawPeer.ConnectAsync(bystanders.Server.Address);
        await intruder.CreateRoomAsync();

        OperationResult result = await intruder.Hub.InvokeAsync<OperationResult>(
            RoomHubNames.SET_ROOM_FLAGS, bystanders.RoomName, false, false);

        Assert.Equal(ResultCodes.NOT_YOUR_ROOM, result.Code);
        RoomSummary room = bystanders.Server.GetRooms().Single(r => r.Name == bystanders.RoomName);
        Assert.True(room.IsOpen && room.IsVisible);
        bystanders.AssertGameGoesOn();
    }

    [Fact]
    public async Task AFlooderIsRefusedThenDisconnected()
    {
        await using RawPeer flooder = await RawPeer.ConnectAsync(bystanders.Server.Address);
        await flooder.CreateRoomAsync();

        var flood = Task.Run(async () =>
        {
            try
            {
                for (int i = 0; i < 5_000; i++)
                {
                    await flooder.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new object[] { new object[] { KIND_INT, i } });
                }
            }
            catch (InvalidOperationException)
            {
                // Dropped mid-flood, as it should be.
            }
        });

        Pump.Until(() => flooder.Closed.Task.IsCompleted, "the flooder dropped");
        Assert.Contains(flooder.Refusals, refusal => refusal.Code == ResultCodes.RATE_LIMITED);
        await flood;
        bystanders.AssertGameGoesOn();
    }

    [Fact]
    public async Task UnknownMethodsAndWrongArgumentTypesFailForTheCallerWhoStaysConnected()
    {
        await using RawPeer peer = await RawPeer.ConnectAsync(bystanders.Server.Address);

        await Assert.ThrowsAsync<HubException>(() => peer.Hub.InvokeAsync<object>("TakeOverServer"));
        await Assert.ThrowsAsync<HubException>(() => peer.Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, "two"));
        await Assert.ThrowsAsync<HubException>(() => peer.Hub.InvokeAsync<object>(RoomHubNames.RAISE_EVENT, "code", 1));

        Assert.Equal(ResultCodes.OK, (await peer.CreateRoomAsync()).Code);
        bystanders.AssertGameGoesOn();
    }

    public enum Garbage { BeforeHandshake, AfterHandshake, OversizeMessage }

    [Theory]
    [InlineData(Garbage.BeforeHandshake)]
    [InlineData(Garbage.AfterHandshake)]
    [InlineData(Garbage.OversizeMessage)]
    public async Task GarbageOnTheSocketClosesOnlyThatSocket(Garbage garbage)
    {
        using var socket = new ClientWebSocket();
        Uri address = RoomHubNames.HubUri(bystanders.Server.Address, "quadspin", "1");
        await socket.ConnectAsync(new UriBuilder(address) { Scheme = "ws" }.Uri, CancellationToken.None);
        if (garbage != Garbage.BeforeHandshake)
        {
            await SendAsync(socket, Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"), WebSocketMessageType.Text);
            await ReceiveAsync(socket);
        }
        byte[] bytes = garbage switch
        {
            Garbage.BeforeHandshake => [.. Encoding.UTF8.GetBytes("\u0001\u0002not a handshake"), 0x1e],
            Garbage.AfterHandshake => [0x05, 0xc1, 0xc1, 0xc1, 0xc1, 0xc1],
            _ => OversizeFrame(),
        };

        await SendAsync(socket, bytes, WebSocketMessageType.Binary);

        using var deadline = new CancellationTokenSource(Pump.Deadline);
        while (await ReceiveAsync(socket, deadline.Token) != WebSocketMessageType.Close)
        {
        }
        bystanders.AssertGameGoesOn();
    }

    private static byte[] OversizeFrame()
    {
        // A length prefix (varint) announcing 5,000 bytes, and the bytes themselves.
        const int SIZE = 5000;
        return [.. new byte[] { (SIZE & 0x7f) | 0x80, SIZE >> 7 }, .. new byte[SIZE]];
    }

    private static Task SendAsync(ClientWebSocket socket, byte[] bytes, WebSocketMessageType type) =>
        socket.SendAsync(bytes, type, endOfMessage: true, CancellationToken.None);

    private static async Task<WebSocketMessageType> ReceiveAsync(ClientWebSocket socket, CancellationToken cancellation = default)
    {
        byte[] buffer = new byte[8192];
        try
        {
            WebSocketReceiveResult result;
            do
            {
                result = await socket.ReceiveAsync(buffer, cancellation);
            }
            while (!result.EndOfMessage);
            return result.MessageType;
        }
        catch (WebSocketException)
        {
            return WebSocketMessageType.Close;
        }
    }
}
