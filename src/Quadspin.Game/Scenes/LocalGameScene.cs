using Quadspin.Engine.Core;
using Quadspin.Game.Local;

namespace Quadspin.Game.Scenes;

/// <summary>Scene 2: two players on one device.</summary>
internal static class LocalGameScene
{
    public static void Build(World world)
    {
        (GameControl? control, GameHud? hud) = GameSceneFrame.Build<GameControl>(world, "Game Control", nav => nav.MainMenu, nav => nav.LocalMultiplayer);

        (control.blackTurnText, control.whiteTurnText, control.blackWon, control.whiteWon, control.draw) = hud.ColourMessages();
        control.whiteTurnText.SetActive(false);
        hud.Hint("Hint", control);
    }
}
