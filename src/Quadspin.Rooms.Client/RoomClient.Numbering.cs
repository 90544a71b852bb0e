using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Client.Inbox;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>
/// Numbered events: each event this client raises in a room gets the next number and stays in the
/// outbox until every other player has acknowledged it, and is sent again after a fault (the server
/// drops what it relayed already). Events received are applied once each, in their sender's order,
/// and acknowledged. All of it runs on the game's thread, inside Service() or the game's own calls.
/// </summary>
public sealed partial class RoomClient
{
    // More early events than this from one sender while one is missing are dropped, not kept forever.
    private const int MOST_AHEAD = 256;
    // A player who numbers nothing acknowledges nothing: past this many the oldest is let go. A whole game is far fewer.
    private const int MOST_KEPT = 256;

    private readonly List<OutgoingEvent> outbox = [];
    private readonly Dictionary<int, long> acknowledgedBy = [];
    private readonly Dictionary<int, long> appliedFrom = [];
    private readonly Dictionary<int, SortedDictionary<long, RoomEventMessage>> early = [];
    private long lastNumber;

    /// <summary>Events raised in this room that not every other player is known to have yet.</summary>
    public int UnacknowledgedEvents => outbox.Count;

    private bool Numbers => options.NumberEvents;

    /// <summary>A new room: the numbers start again.</summary>
    private void ResetNumbering()
    {
        outbox.Clear();
        acknowledgedBy.Clear();
        appliedFrom.Clear();
        early.Clear();
        lastNumber = 0;
    }

    private void SendNumbered(byte code, EventValue[] values)
    {
        var sent = new OutgoingEvent(++lastNumber, code, values);
        if (outbox.Count >= MOST_KEPT)
        {
            outbox.RemoveAt(0);
        }
        outbox.Add(sent);
        if (!IsReconnecting)
        {
            Post(sent);
        }
    }

    /// <summary>Everything not yet acknowledged goes again, in order; what the server relayed already it drops.</summary>
    private void SendOutboxAgain()
    {
        foreach (OutgoingEvent sent in outbox)
        {
            Post(sent);
        }
    }

    private void Post(OutgoingEvent sent) =>
        connection?.Post(hub => hub.SendAsync(RoomHubNames.RAISE_NUMBERED_EVENT, sent.Number, sent.Code, sent.Values));

    private void TakeDelivered(DeliveredMessage delivered)
    {
        if (delivered.SenderActorNumber != LocalActorNumber || CurrentRoom is null)
        {
            return;
        }
        if (!acknowledgedBy.TryGetValue(delivered.ReceiverActorNumber, out long before) || delivered.UpTo > before)
        {
            acknowledgedBy[delivered.ReceiverActorNumber] = delivered.UpTo;
        }
        long everyone = long.MaxValue;
        foreach (RoomPlayer other in CurrentRoom.Players)
        {
            if (!other.IsLocal)
            {
                everyone = Math.Min(everyone, acknowledgedBy.GetValueOrDefault(other.ActorNumber));
            }
        }
        if (everyone != long.MaxValue)
        {
            Forget(everyone);
        }
    }

    private void Forget(long upTo) => outbox.RemoveAll(sent => sent.Number <= upTo);

    /// <summary>Applies a numbered event once and in order: a number seen already is dropped, one ahead waits for the gap.</summary>
    private void Receive(RoomEventMessage received)
    {
        int sender = received.SenderActorNumber;
        long applied = appliedFrom.GetValueOrDefault(sender);
        if (received.Number > applied + 1)
        {
            if (!early.TryGetValue(sender, out SortedDictionary<long, RoomEventMessage>? waiting))
            {
                waiting = early[sender] = [];
            }
            if (waiting.Count < MOST_AHEAD)
            {
                waiting.TryAdd(received.Number, received);
            }
            return;
        }
        if (received.Number == applied + 1)
        {
            RoomEventMessage? next = received;
            while (next is not null && CurrentRoom is not null)
            {
                appliedFrom[sender] = next.Number;
                Raise(next);
                next = early.TryGetValue(sender, out SortedDictionary<long, RoomEventMessage>? waiting)
                    && waiting.Remove(next.Number + 1, out RoomEventMessage? after) ? after : null;
            }
        }
        // Acknowledged again even for a repeat: the acknowledgement before it may have been lost with the line.
        if (CurrentRoom is not null && !IsReconnecting)
        {
            long upTo = appliedFrom.GetValueOrDefault(sender);
            connection?.Post(hub => hub.SendAsync(RoomHubNames.ACKNOWLEDGE_EVENTS, sender, upTo));
        }
    }

    private void Raise(RoomEventMessage received)
    {
        object?[] payload = Array.ConvertAll(received.Payload, value => value.ToObject());
        EventReceived?.Invoke(new RoomEvent(received.Code, payload, received.SenderActorNumber));
    }

    private sealed record OutgoingEvent(long Number, byte Code, EventValue[] Values);
}
