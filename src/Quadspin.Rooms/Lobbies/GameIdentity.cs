using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// What lets the players of a game meet again after the server forgot their room, with nothing
/// kept on the server: when the room fills, each seat gets a random secret, and the game's identity
/// is the list of every seat's actor with the SHA-256 of its secret ("1:hex,2:hex"). A returning
/// player shows the identity and its own secret; the secret's hash names its seat. A stranger knows
/// neither, and a player knows no other seat's secret, so nobody takes a seat not its own; an
/// identity made up by anyone else has another hash and so is another game. The server keys the
/// game by the hash of the identity and never keeps the identity or a secret.
/// </summary>
internal sealed class GameIdentity
{
    private const int SECRET_BYTES = 16;
    private const int HASH_CHARS = 64;
    // Actor numbers of up to 16 seats, with a hash each, and the separators.
    private const int MOST_CHARS = RoomLimits.MAX_PLAYERS_PER_ROOM * (11 + 1 + HASH_CHARS + 1);

    private readonly (int Actor, string Hash)[] seats;

    private GameIdentity((int Actor, string Hash)[] seats, string key)
    {
        this.seats = seats;
        Key = key;
    }

    /// <summary>The game's name on the server: the SHA-256 of the identity's text, in hex.</summary>
    public string Key { get; }

    /// <summary>The seats' actor numbers, in order.</summary>
    public IEnumerable<int> Actors => seats.Select(s => s.Actor);

    /// <summary>Each seat's actor with the hash of its secret, in order.</summary>
    public IReadOnlyList<(int Actor, string Hash)> Seats => seats;

    /// <summary>The hash of a secret, as a seat of an identity shows it.</summary>
    public static string SeatHashOf(string secret) => HashOf(secret);

    /// <summary>A new identity for these actors; each one's secret comes back beside it, to be handed to that seat alone.</summary>
    public static (string Identity, string Key, string[] Secrets) Issue(IReadOnlyList<int> actors)
    {
        string[] secrets = new string[actors.Count];
        var text = new StringBuilder();
        for (int i = 0; i < actors.Count; i++)
        {
            secrets[i] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SECRET_BYTES));
            text.Append(i == 0 ? "" : ",").Append(actors[i].ToString(CultureInfo.InvariantCulture)).Append(':').Append(HashOf(secrets[i]));
        }
        string identity = text.ToString();
        return (identity, HashOf(identity), secrets);
    }

    /// <summary>The identity in the server's own form, or false: actors ascending from 1, each with a lower-case hash.</summary>
    public static bool TryRead(string? text, out GameIdentity? identity)
    {
        identity = null;
        if (text is null || text.Length is 0 or > MOST_CHARS)
        {
            return false;
        }
        string[] parts = text.Split(',');
        if (parts.Length is < 2 or > RoomLimits.MAX_PLAYERS_PER_ROOM)
        {
            return false;
        }
        var seats = new (int, string)[parts.Length];
        int last = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            int colon = parts[i].IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !int.TryParse(parts[i].AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int actor)
                || actor <= last || !IsHash(parts[i].AsSpan(colon + 1)))
            {
                return false;
            }
            last = actor;
            seats[i] = (actor, parts[i][(colon + 1)..]);
        }
        identity = new GameIdentity(seats, HashOf(text));
        return true;
    }

    /// <summary>The actor whose seat this secret is, or 0 for none.</summary>
    public int SeatOf(string? secret)
    {
        if (secret is null || secret.Length != SECRET_BYTES * 2)
        {
            return 0;
        }
        byte[] hash = Convert.FromHexString(HashOf(secret));
        foreach ((int actor, string seatHash) in seats)
        {
            if (CryptographicOperations.FixedTimeEquals(hash, Convert.FromHexString(seatHash)))
            {
                return actor;
            }
        }
        return 0;
    }

    private static bool IsHash(ReadOnlySpan<char> text)
    {
        if (text.Length != HASH_CHARS)
        {
            return false;
        }
        foreach (char c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }
        return true;
    }

    private static string HashOf(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
