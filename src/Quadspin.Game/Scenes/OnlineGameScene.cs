using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Layout;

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

        // As wide as the side column allows, for the longest line; on a small window it grows whole, Retry with it.
        GameObject statusBox = Ui.Panel(world, "Status Box", GameHud.MessageAt, new Vector2(10.4f, 1.8f), Palette.Overlay, depth: Ui.TEXT_DEPTH + 0.5f);
        statusBox.AddComponent<GrowsWhole>();
        GameObject statusText = Ui.Text(world, "Status Text", CONNECTING, GameHud.MessageAt, 0.62f, Palette.SoftText,
            TextFont.Regular, statusBox, Ui.TEXT_DEPTH);
        control.statusBox = statusBox;

        network = world.CreateObject("Network Manager").AddComponent<NetworkManager>();
        network.statusText = statusText.GetComponent<TextRenderer>()!;
        // Under the status line, shown with a failure before the game.
        network.retryButton = Ui.Button(world, "Retry Button", "Retry", GameHud.MessageAt + new Vector2(0f, -1.9f), new Vector2(4.2f, 1.4f),
            network.Retry, statusBox, Ui.BUTTON_DEPTH);
        network.retryButton.SetActive(false);
        GameObject copy = FriendChoice.Build(world, hud, control, network);
        GameObject cancel = BuildWaitingIndicator(world, control, hud, statusBox, network.retryButton, () => leaveToMenu());
        // A failure before the game offers Retry beside the menu control, the search Copy and Cancel; all by keys.
        hud.EndKeys.entries = [network.retryButton, copy, cancel, hud.MenuButton];

        GameObject badge = Ui.Text(world, "Colour Badge", "", HudSlots.Hint.Portrait, 0.6f, Palette.SoftText, TextFont.Regular, depth: 0.5f);
        badge.AddComponent<LocalColourBadge>().control = control;
        hud.Place(badge, HudSlots.Hint);

        // Under the status line while the line is down and a move of this device's waits to go out.
        GameObject waitingMove = Ui.Text(world, "Outbox Notice", OutboxNotice.WAITING_MOVE, HudSlots.Result.Portrait, 0.6f,
            Palette.SoftText, TextFont.Regular);
        hud.Place(waitingMove, HudSlots.Result);
        waitingMove.SetActive(false);
        OutboxNotice outbox = world.CreateObject("Outbox Watch").AddComponent<OutboxNotice>();
        outbox.control = control;
        outbox.notice = waitingMove;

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

    /// <summary>The turning arc and the time waited under the status line, and Cancel in the menu's place.</summary>
    private static GameObject BuildWaitingIndicator(World world, OnlineGameControl control, GameHud hud,
        GameObject statusBox, GameObject retryButton, Action cancel)
    {
        GameObject line = world.CreateObject("Waiting Line");
        line.Transform.Position = new Vector3(HudSlots.Result.Portrait, Ui.TEXT_DEPTH);
        GameObject arcObject = world.CreateObject("Waiting Arc", line);
        arcObject.Transform.Position = new Vector3(HudSlots.Result.Portrait + new Vector2(-0.9f, 0f), Ui.TEXT_DEPTH);
        RingRenderer arc = arcObject.AddComponent<RingRenderer>();
        arc.InnerRadius = 0.2f;
        arc.OuterRadius = 0.3f;
        arc.Color = Palette.Accent;
        GameObject time = Ui.Text(world, "Waiting Time", "0:00", HudSlots.Result.Portrait + new Vector2(0.5f, 0f), 0.6f,
            Palette.SoftText, TextFont.Regular, line);
        hud.Place(line, HudSlots.Result);
        line.SetActive(false);

        GameObject cancelButton = Ui.Button(world, "Cancel Button", "Cancel", HudSlots.Menu.Portrait,
            new Vector2(HudSlots.MENU_BUTTON_WIDTH, 1.5f), cancel);
        hud.Place(cancelButton, HudSlots.Menu);
        cancelButton.SetActive(false);

        WaitingIndicator waiting = world.CreateObject("Waiting Indicator").AddComponent<WaitingIndicator>();
        waiting.control = control;
        waiting.statusBox = statusBox;
        waiting.retryButton = retryButton;
        waiting.line = line;
        waiting.elapsedText = time.GetComponent<TextRenderer>()!;
        waiting.arc = arc;
        waiting.cancelButton = cancelButton;
        return cancelButton;
    }
}
