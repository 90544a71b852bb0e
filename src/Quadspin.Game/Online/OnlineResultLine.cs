using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Model;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Online;

/// <summary>
/// At the end of an online game: says in words what the outcome means for this player, under
/// the outcome banner, and moves the status line (why the game ended) out from under the banner
/// to the row of the turn buttons, which can no longer be used.
/// </summary>
public sealed class OnlineResultLine : Component
{
    public const string WIN = "You win";
    public const string LOSE = "You lose";
    public const string DRAW = "Draw";

    // Scene data.
    public OnlineGameControl control = null!;
    public GameObject result = null!;
    public (Vector2 Portrait, Vector2 Landscape) statusAtPlay;
    public (Vector2 Portrait, Vector2 Landscape) statusAtEnd;

    private TextRenderer? text;

    protected override void Awake()
    {
        text = result.GetComponent<TextRenderer>();
        Update();
    }

    protected override void Update()
    {
        string words = Words();
        result.SetActive(words.Length > 0);
        if (text is not null)
        {
            text.Text = words;
        }

        bool over = control.model.Outcome != Outcome.None;
        if (over && control.statusBox.ActiveSelf)
        {
            control.SetAllInactive(control.buttons);
        }

        bool landscape = ScreenShape.IsLandscape(World.Screen);
        (Vector2 portrait, Vector2 side) = over ? statusAtEnd : statusAtPlay;
        Vector3 now = control.statusBox.Transform.Position;
        control.statusBox.Transform.Position = new Vector3(landscape ? side : portrait, now.Z);
    }

    private string Words()
    {
        Outcome outcome = control.model.Outcome;
        if (outcome == Outcome.Draw)
        {
            return DRAW;
        }
        if (outcome == Outcome.None || control.player == 0)
        {
            return "";
        }
        return (int)outcome.Winner() == control.player ? WIN : LOSE;
    }
}
