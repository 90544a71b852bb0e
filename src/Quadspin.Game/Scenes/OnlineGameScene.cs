using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;

namespace Quadspin.Game.Scenes;

/// <summary>Scene 3: two players on two devices, through the room service.</summary>
internal static class OnlineGameScene
{
    public const string CONNECTING = NetworkManager.CONNECTING;

    public static void Build(World world)
    {
        // The menu controls leave the room and end the connection first, then go to the menu.
        NetworkManager? network = null;
        Action leaveToMenu = () => { };
        // Leaving a game in play forfeits it.
        (OnlineGameControl? control, GameHud? hud) = GameSceneFrame.Build<OnlineGameControl>(world, "Game Control", nav => leaveToMenu = () =>
        {
            network?.Disconnect();
            nav.MainMenu();
        }, leaveWarning: c => c.isStarted && !c.model.IsOver ? LeaveConfirmation.ONLINE : null);

        (control.blackTurnText, control.whiteTurnText, control.blackWon, control.whiteWon, control.draw) = hud.ColourMessages();
        control.blackTurnText.SetActive(false);
        control.whiteTurnText.SetActive(false);

        GameObject statusBox = Ui.Panel(world, "Status Box", GameHud.MessageAt, new Vector2(10.0f, 1.8f), Palette.Overlay, depth: Ui.TEXT_DEPTH + 0.5f);
        GameObject statusText = Ui.Text(world, "Status Text", CONNECTING, GameHud.MessageAt, 0.68f, Palette.SoftText,
            TextFont.Regular, statusBox, Ui.TEXT_DEPTH);
        control.statusBox = statusBox;

        network = world.CreateObject("Network Manager").AddComponent<NetworkManager>();
        network.statusText = statusText.GetComponent<TextRenderer>()!;
        // Under the status line, shown with a failure before the game.
        network.retryButton = Ui.Button(world, "Retry Button", "Retry", GameHud.MessageAt + new Vector2(0f, -1.9f), new Vector2(4.2f, 1.4f),
            network.Retry, statusBox, Ui.BUTTON_DEPTH);
        network.retryButton.SetActive(false);
        // A failure before the game offers Retry beside the menu control, both by keys.
        hud.EndKeys.entries = [network.retryButton, hud.MenuButton];

        GameObject badge = Ui.Text(world, "Colour Badge", "", HudSlots.Hint.Portrait, 0.6f, Palette.SoftText, TextFont.Regular, depth: 0.5f);
        badge.AddComponent<LocalColourBadge>().control = control;
        hud.Place(badge, HudSlots.Hint);

        GameObject result = Ui.Text(world, "Result Text", "", HudSlots.Result.Portrait, 0.8f, Palette.Text);
        result.SetActive(false);
        hud.Place(result, HudSlots.Result);
        OnlineResultLine line = world.CreateObject("Result Line").AddComponent<OnlineResultLine>();
        line.control = control;
        line.result = result;
        line.statusAtPlay = HudSlots.Message;
        line.statusAtEnd = HudSlots.TurnButtons;

        // Closing the window during a game in play asks too; leaving then ends the connection first.
        world.HoldsClose = () => hud.Leaving.WouldAsk && hud.Leaving.Ask(() =>
        {
            leaveToMenu();
            world.Quit();
        });
    }
}
