using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// The numbered events of one seat, kept across its connections: the last number the server
/// relayed from it, the events relayed to it that it has not acknowledged yet, and how far it has
/// acknowledged each sender. A rejoin gets the unacknowledged ones again, in order. Changes only
/// under the room's gate.
/// </summary>
internal sealed class SeatLedger(int maxKept)
{
    private readonly List<NumberedEvent> undelivered = [];
    private readonly Dictionary<int, long> acknowledged = [];

    public long LastRelayed { get; private set; }

    public IReadOnlyList<NumberedEvent> Undelivered => undelivered;

    /// <summary>False for a number already relayed: a resend after a fault, dropped.</summary>
    public bool TakeNumber(long number)
    {
        if (number <= LastRelayed)
        {
            return false;
        }
        LastRelayed = number;
        return true;
    }

    /// <summary>An event on its way to this seat, kept until acknowledged; past the cap the oldest goes.</summary>
    public void Keep(NumberedEvent sent)
    {
        if (undelivered.Count >= maxKept)
        {
            undelivered.RemoveAt(0);
        }
        undelivered.Add(sent);
    }

    public void Acknowledge(int senderActorNumber, long upTo)
    {
        undelivered.RemoveAll(e => e.SenderActorNumber == senderActorNumber && e.Number <= upTo);
        if (!acknowledged.TryGetValue(senderActorNumber, out long before) || upTo > before)
        {
            acknowledged[senderActorNumber] = upTo;
        }
    }

    public long AcknowledgedFrom(int senderActorNumber) => acknowledged.GetValueOrDefault(senderActorNumber);
}

/// <summary>One numbered event relayed to a seat.</summary>
internal sealed record NumberedEvent(int SenderActorNumber, long Number, byte Code, EventValue[] Payload);
