using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quadspin.Game.Model;

namespace Quadspin.Game.Online;

/// <summary>
/// After a fault both devices hold their records side by side: each sends its move count and a hash
/// of its record, and the other checks it against its own first moves. Moves still on their way
/// arrive by the numbered events, so one record may be ahead of the other for a moment; any other
/// difference is a desync, and both devices stop and say so rather than play on two boards.
/// </summary>
public sealed partial class OnlineGameControl
{
    public const byte RECORD_EVENT = 3;
    public const byte DESYNC_EVENT = 4;

    /// <summary>The two records were found to differ; the game is stopped on both devices.</summary>
    public bool IsDesynced { get; private set; }

    /// <summary>Sends this device's record, as its move count and hash, for the opponent to check.</summary>
    public void SendRecordCheck()
    {
        if (!isStarted || IsDesynced)
        {
            return;
        }

        int count = model.Moves.Count;
        Client.RaiseEvent(RECORD_EVENT, [count, RecordHash(count)]);
    }

    /// <summary>The hash of the record of this game's first <paramref name="moves"/> moves, in its compact text form.</summary>
    public string RecordHash(int moves)
    {
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(GameRecord.WriteCompact(model.Moves.Take(moves))));
        return Convert.ToHexStringLower(digest, 0, 16);
    }

    private void CheckRecord(object?[] payload)
    {
        if (!isStarted || IsDesynced || payload.Length < 2 || payload[0] is not int count || payload[1] is not string hash)
        {
            return;
        }

        // Every move the opponent made before its check has arrived here before it: a longer record is not ours.
        if (count > model.Moves.Count || RecordHash(count) != hash)
        {
            World.Log.Warning("Online: the opponent's record of " + count.ToString(CultureInfo.InvariantCulture)
                + " moves differs from this one of " + model.Moves.Count.ToString(CultureInfo.InvariantCulture) + "; the game is stopped.");
            Client.RaiseEvent(DESYNC_EVENT, []);
            ShowDesync();
        }
    }

    private void ShowDesync()
    {
        if (IsDesynced)
        {
            return;
        }

        IsDesynced = true;
        if (World.FindComponent<NetworkManager>() is { } network)
        {
            network.statusText.Text = NetworkManager.DESYNC;
        }

        StopWithNoOutcome();
    }
}
