using System.Collections.Concurrent;
using System.Net;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// Counts wrong friend's codes per connection and per address within a minute's window, so that
/// neither one connection nor many from one address can walk the codes.
/// </summary>
internal sealed class CodeTries(RoomServerOptions options)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    // Past this many addresses, those whose window is out are forgotten.
    private const int ADDRESSES_KEPT = 10_000;

    private readonly ConcurrentDictionary<IPAddress, TryWindow> byAddress = new();

    /// <summary>The connection's own count, kept with the connection.</summary>
    public TryWindow ForConnection() => new(options.Clock);

    /// <summary>Whether both the connection and its address may try another code.</summary>
    public bool MayTry(TryWindow connection, IPAddress? address) =>
        connection.Count < options.CodeTriesPerMinute &&
        (address is null || !byAddress.TryGetValue(address, out TryWindow? shared) || shared.Count < options.CodeTriesPerMinute);

    /// <summary>A code that was wrong: counted for the connection and its address.</summary>
    public void Failed(TryWindow connection, IPAddress? address)
    {
        connection.Add();
        if (address is null)
        {
            return;
        }
        if (byAddress.Count > ADDRESSES_KEPT)
        {
            foreach ((IPAddress old, TryWindow w) in byAddress)
            {
                if (w.Count == 0)
                {
                    byAddress.TryRemove(old, out _);
                }
            }
        }
        byAddress.GetOrAdd(address, _ => new TryWindow(options.Clock)).Add();
    }

    /// <summary>Tries counted in a fixed window that starts again once a minute has gone by.</summary>
    internal sealed class TryWindow(TimeProvider clock)
    {
        private readonly Lock sync = new();
        private DateTimeOffset started = clock.GetUtcNow();
        private int count;

        public int Count
        {
            get
            {
                lock (sync)
                {
                    Roll();
                    return count;
                }
            }
        }

        public void Add()
        {
            lock (sync)
            {
                Roll();
                count++;
            }
        }

        private void Roll()
        {
            DateTimeOffset now = clock.GetUtcNow();
            if (now - started >= Window)
            {
                started = now;
                count = 0;
            }
        }
    }
}
