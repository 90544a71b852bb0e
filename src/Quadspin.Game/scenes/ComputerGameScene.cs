using System.Numerics;
using Quadspin.Computer;
using Quadspin.Engine.Core;
using Quadspin.Shell;

namespace Quadspin.Scenes;

/// <summary>Scene 1: the player against the computer. It opens on the colour choice.</summary>
internal static class ComputerGameScene
{
    public static void Build(World world)
    {
        (ComputerAI? control, GameHud? hud) = GameSceneFrame.Build<ComputerAI>(world, "Computer AI", nav => nav.MainMenu);

        control.yourTurnText = hud.Message("Your Turn Text", "Your move", Palette.Text);
        control.yourTurnText.SetActive(false);
        control.youWon = hud.Outcome("You Won", "You win!");
        control.computerWon = hud.Outcome("Computer Won", "The computer wins", 1.0f);
        control.draw = hud.Outcome("Draw", "Draw!");
        ColourChoice.Build(world, control);
        hud.Hint("Hint", "Put a ball, then turn a quadrant", new Vector2(0f, -13.0f));
    }
}
