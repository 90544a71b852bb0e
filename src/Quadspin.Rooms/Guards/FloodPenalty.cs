using System.Net;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// Addresses whose connections were dropped for flooding, and how long a newcomer from one
/// waits before it is served: the first wait short, each drop doubling it up to a ceiling,
/// all forgotten once the address has gone without a drop for a while. A flooder that comes
/// back the moment it is dropped is slowed to a few connections a ceiling; a player behind
/// the same address meets the same wait, never a refusal. The table holds a bounded number of
/// addresses; when full, the one whose last drop is oldest makes room.
/// </summary>
internal sealed class FloodPenalty(RoomServerOptions options)
{
    private readonly Dictionary<IPAddress, Strikes> strikes = [];

    /// <summary>Counts a drop for flooding against the address.</summary>
    public void Strike(IPAddress address)
    {
        address = Plain(address);
        long now = options.Clock.GetTimestamp();
        lock (strikes)
        {
            if (!strikes.TryGetValue(address, out Strikes held) || Forgiven(held, now))
            {
                held = new Strikes(0, now);
                if (!strikes.ContainsKey(address) && strikes.Count >= options.FloodPenaltyAddresses)
                {
                    MakeRoom(now);
                }
            }
            strikes[address] = new Strikes(Math.Min(held.Count + 1, 64), now);
        }
    }

    /// <summary>How long a newcomer from the address waits before it is served; zero for most.</summary>
    public TimeSpan WaitFor(IPAddress address)
    {
        if (options.FloodPenaltyFirst <= TimeSpan.Zero)
        {
            return TimeSpan.Zero;
        }
        address = Plain(address);
        long now = options.Clock.GetTimestamp();
        lock (strikes)
        {
            if (!strikes.TryGetValue(address, out Strikes held))
            {
                return TimeSpan.Zero;
            }
            if (Forgiven(held, now))
            {
                strikes.Remove(address);
                return TimeSpan.Zero;
            }
            TimeSpan wait = Wait(held.Count) - options.Clock.GetElapsedTime(held.LastDrop, now);
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
    }

    /// <summary>The wait after so many drops: the first, then doubling, never past the ceiling.</summary>
    private TimeSpan Wait(int count)
    {
        double ticks = options.FloodPenaltyFirst.Ticks * Math.Pow(2, count - 1);
        return ticks >= options.FloodPenaltyMost.Ticks ? options.FloodPenaltyMost : TimeSpan.FromTicks((long)ticks);
    }

    private bool Forgiven(Strikes held, long now) =>
        options.Clock.GetElapsedTime(held.LastDrop, now) >= Wait(held.Count) + options.FloodPenaltyForgetAfter;

    private void MakeRoom(long now)
    {
        IPAddress? oldest = null;
        long oldestDrop = long.MaxValue;
        List<IPAddress> forgiven = [];
        foreach ((IPAddress address, Strikes held) in strikes)
        {
            if (Forgiven(held, now))
            {
                forgiven.Add(address);
            }
            else if (held.LastDrop < oldestDrop)
            {
                (oldest, oldestDrop) = (address, held.LastDrop);
            }
        }
        forgiven.ForEach(address => strikes.Remove(address));
        if (forgiven.Count == 0 && oldest is not null)
        {
            strikes.Remove(oldest);
        }
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private readonly record struct Strikes(int Count, long LastDrop);
}
