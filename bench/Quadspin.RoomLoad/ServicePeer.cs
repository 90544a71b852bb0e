using System.Net.WebSockets;
using System.Text;
using MessagePack;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>
/// The room service's player in the side-by-side run: the hub's wire protocol on a bare
/// WebSocket, seated by JoinOrCreateRoom(2) as the game is. The room's creator starts once it
/// hears PlayerEntered. Through the cluster run's balancers it connects from a source address
/// of its worker's own (the invoker) and learns its node from the balancer's answer.
/// </summary>
internal sealed class ServicePeer(string address, HttpMessageInvoker? invoker = null) : VersusPlayer
{
    /// <summary>The header the cluster run's balancers add to name the node behind them: "node3".</summary>
    public const string NODE_HEADER = "X-Node";

    private readonly TaskCompletionSource<OperationResult> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource seated = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override async Task SeatAsync()
    {
        Uri hub = new UriBuilder(RoomHubNames.HubUri(address, "quadspin", "load", rejoins: true)) { Scheme = "ws" }.Uri;
        if (invoker is null)
        {
            await Socket.ConnectAsync(hub, CancellationToken.None);
        }
        else
        {
            Socket.Options.CollectHttpResponseDetails = true;
            await Socket.ConnectAsync(hub, invoker, CancellationToken.None);
            if (Socket.HttpResponseHeaders?.TryGetValue(NODE_HEADER, out IEnumerable<string>? named) == true
                && int.TryParse(named.First().AsSpan("node".Length), out int node))
            {
                Node = node;
            }
            // Only the one header was wanted.
            Socket.HttpResponseHeaders = null;
        }
        await SendAsync(HubFrames.Handshake, WebSocketMessageType.Text);
        string reply = Encoding.UTF8.GetString(await ReceiveMessageAsync());
        if (reply != HubFrames.HANDSHAKE_ANSWER)
        {
            throw new InvalidOperationException($"The service answered the handshake with {reply}");
        }
        StartReceiving();
        await SendAsync(HubFrames.Invocation(RoomHubNames.JOIN_OR_CREATE_ROOM, "1", (ref MessagePackWriter writer) => writer.Write(2), 1));
        OperationResult result = await answer.Task;
        if (!result.Succeeded)
        {
            throw new InvalidOperationException($"JoinOrCreateRoom failed: {result.Code} {result.Message}");
        }
        await seated.Task;
    }

    /// <summary>Leaves as the game does, so the seat is not held for a line that dropped.</summary>
    protected override Task LeaveAsync() =>
        SendAsync(HubFrames.Invocation(RoomHubNames.LEAVE_ROOM, null, (ref MessagePackWriter writer) => writer.Write(false), 1));

    // The server takes a connection silent for 15 s as gone; an idle player pings as the room client does.
    public override Task KeepAliveAsync() => SendAsync(HubFrames.Ping);

    protected override Task SendMoveAsync(long timestamp)
    {
        (int high, int low) = Timestamps.Split(timestamp);
        return SendAsync(HubFrames.Invocation(RoomHubNames.RAISE_EVENT, null, (ref MessagePackWriter writer) =>
        {
            writer.Write((byte)1);
            EventValue[] move = [EventValue.Of(high), EventValue.Of(low), EventValue.Of(Node), EventValue.Of(4), EventValue.Of(1), EventValue.Of(-1)];
            MessagePackSerializer.Serialize(ref writer, move);
        }, 2));
    }

    protected override void Handle(byte[] message)
    {
        foreach (System.Buffers.ReadOnlySequence<byte> frame in HubFrames.Split(message))
        {
            HandleFrame(new MessagePackReader(frame));
        }
    }

    private void HandleFrame(MessagePackReader reader)
    {
        int fields = reader.ReadArrayHeader();
        int type = reader.ReadInt32();
        if (type == HubFrames.COMPLETION)
        {
            if (HubFrames.ReadCompletion(ref reader, fields) is OperationResult result)
            {
                answer.TrySetResult(result);
            }
            return;
        }
        if (type != HubFrames.INVOCATION)
        {
            return;
        }
        reader.Skip();
        reader.Skip();
        string? target = reader.ReadString();
        reader.ReadArrayHeader();
        switch (target)
        {
            case RoomHubNames.JOINED_ROOM:
                // [name, maxPlayers, isOpen, isVisible, master, actorNumbers]: a partner admitted at
                // the same moment is already in the snapshot, and no PlayerEntered follows for it.
                reader.ReadArrayHeader();
                for (int field = 0; field < 5; field++)
                {
                    reader.Skip();
                }
                int seats = reader.ReadArrayHeader();
                for (int actor = 0; actor < seats; actor++)
                {
                    reader.Skip();
                }
                reader.Skip();
                Starts = reader.ReadBoolean();
                if (!Starts || seats == 2)
                {
                    Pairing.TrySetResult();
                }
                seated.TrySetResult();
                break;
            case RoomHubNames.PLAYER_ENTERED:
                Pairing.TrySetResult();
                break;
            case RoomHubNames.ROOM_EVENT:
                reader.Skip();
                reader.Skip();
                reader.ReadArrayHeader();
                EventValue high = MessagePackSerializer.Deserialize<EventValue>(ref reader);
                EventValue low = MessagePackSerializer.Deserialize<EventValue>(ref reader);
                EventValue node = MessagePackSerializer.Deserialize<EventValue>(ref reader);
                Received(Timestamps.Join(high.IntValue, low.IntValue), node.IntValue);
                break;
        }
    }
}
