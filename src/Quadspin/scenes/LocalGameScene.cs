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
        SceneControl nav = SceneCommon.Build(world);
        GameControl control = world.CreateObject("Game Control").AddComponent<GameControl>();
        BoardBuilder.Build(world, control);
        GameHud hud = GameHud.Build(world, control.TurnLeft, control.TurnRight, control.PauseGame, control.ResumeGame, nav.MainMenu);
        control.buttons = hud.TurnButtons;
        control.menuButton = hud.MenuButton;
        control.pauseButton = hud.PauseButton;

        control.blackTurnText = hud.Message("Black Turn Text", "Black to move", Palette.Text);
        control.whiteTurnText = hud.Message("White Turn Text", "White to move", Palette.Text);
        control.blackWon = hud.Outcome("Black Won", "Black wins!");
        control.whiteWon = hud.Outcome("White Won", "White wins!");
        control.draw = hud.Outcome("Draw", "Draw!");
        control.whiteTurnText.SetActive(false);
        hud.Hint("Hint", "Put a ball, then turn a quadrant", new Vector2(0f, -13.0f));
    }
}
