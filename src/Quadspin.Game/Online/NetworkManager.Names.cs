using Quadspin.Game.Settings;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Game.Online;

/// <summary>Names: this player's from the preferences, sent as each game begins; the opponent's as it came, checked.</summary>
public sealed partial class NetworkManager
{
    public const string OPPONENT = "Opponent";

    // Scene data: the card that asks the name; null where the scene has none.
    public NameCard? nameCard;

    private bool warnedOfName;

    /// <summary>The name the opponent gave, checked by the rule; null for none, or a refused one.</summary>
    public string? OpponentName { get; private set; }

    /// <summary>The opponent as the screen names it.</summary>
    public string OpponentShown => OpponentName ?? OPPONENT;

    // The name last read from the preferences, and what the rule made of it: read again only when it changes.
    private string? ownNameKept;
    private string? ownName;

    /// <summary>This player's name from the preferences; null for none (or one that breaks the rule, edited into the file by hand).</summary>
    public string? OwnName
    {
        get
        {
            string kept = Preferences.For(World).Values.PlayerName;
            if (!ReferenceEquals(kept, ownNameKept))
            {
                ownNameKept = kept;
                ownName = PlayerNames.FindProblem(kept) is null && PlayerNames.Clean(kept) is { Length: > 0 } name ? name : null;
            }
            return ownName;
        }
    }

    /// <summary>Gives the opponent this player's name: as a game begins, and after either side was away.</summary>
    private void SendName()
    {
        if (Client.SetPlayerName(OwnName ?? "") is { Succeeded: false } refused && refused.Code == ResultCodes.INVALID_NAME)
        {
            World.Log.Warning($"The name in the preferences cannot be used ({refused.Message}).");
        }
    }

    void IRoomCallbacks.OnPlayerNamed(RoomPlayer player, string name) => OpponentName = name.Length > 0 ? name : null;

    void IRoomCallbacks.OnPlayerNameRefused(RoomPlayer player, string reason)
    {
        OpponentName = null;
        if (!warnedOfName)
        {
            warnedOfName = true;
            World.Log.Warning($"The opponent's name was refused: {reason}");
        }
    }
}
