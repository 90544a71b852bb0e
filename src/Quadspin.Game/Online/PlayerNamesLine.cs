using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Online;

/// <summary>
/// Who plays which colour, by name, once the game has begun: this player's own marked, an opponent without one
/// "Opponent". It gives way to the turn buttons, and to the status line (why a game stopped, or ended).
/// </summary>
public sealed class PlayerNamesLine : Component
{
    public const string YOU = "You";

    // Scene data.
    public OnlineGameControl control = null!;
    public NetworkManager network = null!;
    public GameObject line = null!;
    public TextRenderer whiteText = null!;
    public TextRenderer blackText = null!;

    // What the rows were written from: they are written again only when one of these changes, not every frame.
    private int shownPlayer;
    private string? shownOwn;
    private string? shownOpponent;

    protected override void Update()
    {
        // The rows stand where the turn buttons, and at the end the status line and the menu's row, need the room.
        bool crowded = control.statusBox.ActiveSelf || Array.Exists(control.buttons, button => button.ActiveSelf);
        bool shown = control.isStarted && control.player is 1 or 2 && !crowded;
        line.SetActive(shown);
        if (!shown)
        {
            return;
        }
        string? own = network.OwnName;
        string? opponent = network.OpponentName;
        if (control.player == shownPlayer && ReferenceEquals(own, shownOwn) && ReferenceEquals(opponent, shownOpponent))
        {
            return;
        }
        (shownPlayer, shownOwn, shownOpponent) = (control.player, own, opponent);
        whiteText.Text = "White: " + NameOf(1);
        blackText.Text = "Black: " + NameOf(2);
    }

    private string NameOf(int colour) =>
        colour == control.player ? network.OwnName is string mine ? $"{mine} ({YOU.ToLowerInvariant()})" : YOU : network.OpponentShown;
}
