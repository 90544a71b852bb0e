using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// The seat of a player whose connection was lost mid-game, kept until it returns with its
/// token or the grace period runs out. Events for the seat wait here, in order, up to a cap.
/// The list changes only under the room's gate.
/// </summary>
internal sealed class SeatHold(Player player, Room room, string token, int maxEvents)
{
    private readonly List<HeldEvent> events = [];

    public Player Player { get; } = player;

    public Room Room { get; } = room;

    public string Token { get; } = token;

    /// <summary>How long the seat waits; unset, the server's grace period.</summary>
    public TimeSpan? Lasts { get; init; }

    /// <summary>A seat of a resumed game whose player has not come back yet, rather than one who was here and lost its line.</summary>
    public bool Awaited { get; init; }

    /// <summary>Cancelled when the player is back, so the expiry does nothing.</summary>
    public CancellationTokenSource Returned { get; } = new();

    /// <summary>Completes when more events came than the hold keeps: the seat is given up at once.</summary>
    public TaskCompletionSource Overflowed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<HeldEvent> Events => events;

    public bool HasOverflowed => Overflowed.Task.IsCompleted;

    public void Keep(int senderActorNumber, byte code, EventValue[] payload, long number = 0)
    {
        if (HasOverflowed)
        {
            return;
        }
        if (events.Count >= maxEvents)
        {
            events.Clear();
            Overflowed.TrySetResult();
            return;
        }
        events.Add(new HeldEvent(senderActorNumber, code, payload, number));
    }
}

/// <summary>One event waiting for a held seat; Number is 0 for an event its sender did not number.</summary>
internal sealed record HeldEvent(int SenderActorNumber, byte Code, EventValue[] Payload, long Number);
