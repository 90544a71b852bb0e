using Quadspin.Engine.Core;
using Quadspin.Game.Computer;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Marks;

namespace Quadspin.Game.Scenes;

/// <summary>Scene 1: the player against the computer. It opens on the colour choice.</summary>
internal static class ComputerGameScene
{
    public const string CHOOSE_COLOUR = "Choose a colour to start";

    public static void Build(World world)
    {
        (ComputerAI? control, GameHud? hud) = GameSceneFrame.Build<ComputerAI>(world, "Computer AI", nav => nav.MainMenu, nav => nav.Singleplayer);

        control.yourTurnText = hud.Message("Your Turn Text", "Your move", Palette.Text);
        control.yourTurnText.SetActive(false);
        control.thinkingText = hud.Message("Thinking Text", ComputerAI.THINKING, Palette.SoftText, 0.8f);
        control.thinkingText.SetActive(false);
        control.youWon = hud.Outcome("You Won", "You win!");
        control.computerWon = hud.Outcome("Computer Won", "The computer wins", 1.0f);
        control.draw = hud.Outcome("Draw", "Draw!");
        ColourChoice.Build(world, control);
        hud.Place(control.chooseText, HudSlots.Message);
        hud.Hint("Hint", control, () => control.player == 0 ? CHOOSE_COLOUR : null, PhaseHint.COMPUTERS_MOVE);

        // The colour card's controls take the keys while it is shown.
        KeyFocus colourKeys = world.CreateObject("Colour Keys").AddComponent<KeyFocus>();
        colourKeys.entries = [.. control.chooseMenu.Children.Where(c => c.GetComponent<Engine.Controls.Button>() is not null)];
        colourKeys.isActive = () => control.chooseMenu.ActiveInHierarchy;
        hud.Keys.keysElsewhere = colourKeys.isActive;
    }
}
