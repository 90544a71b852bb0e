using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Local;
using Quadspin.Shell;

namespace Quadspin.Scenes;

/// <summary>Scene 2: two players on one device.</summary>
internal static class LocalGameScene
{
    public static void Build(World world)
    {
        var (control, hud) = GameSceneFrame.Build<GameControl>(world, "Game Control", nav => nav.MainMenu);

        control.blackTurnText = hud.Message("Black Turn Text", "Black to move", Palette.Text);
        control.whiteTurnText = hud.Message("White Turn Text", "White to move", Palette.Text);
        control.blackWon = hud.Outcome("Black Won", "Black wins!");
        control.whiteWon = hud.Outcome("White Won", "White wins!");
        control.draw = hud.Outcome("Draw", "Draw!");
        control.whiteTurnText.SetActive(false);
        hud.Hint("Hint", "Put a ball, then turn a quadrant", new Vector2(0f, -13.0f));
    }
}
