using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Online;

/// <summary>
/// Who plays which colour, by name, once the game has begun: this player's own marked, an opponent without one
/// "Opponent". In portrait it gives way to the turn buttons and to the status line.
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

    protected override void Update()
    {
        // In portrait the rows stand between the board and the turn buttons, where the status line goes at the end.
        bool crowded = !ScreenShape.IsLandscape(World.Screen)
            && (control.statusBox.ActiveSelf || Array.Exists(control.buttons, button => button.ActiveSelf));
        bool shown = control.isStarted && control.player is 1 or 2 && !crowded;
        line.SetActive(shown);
        if (!shown)
        {
            return;
        }
        whiteText.Text = "White: " + NameOf(1);
        blackText.Text = "Black: " + NameOf(2);
    }

    private string NameOf(int colour) =>
        colour == control.player ? network.OwnName is string mine ? $"{mine} ({YOU.ToLowerInvariant()})" : YOU : network.OpponentShown;
}
