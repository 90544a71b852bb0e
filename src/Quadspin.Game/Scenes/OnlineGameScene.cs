using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Help;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Scenes;

/// <summary>Scene 3: two players on two devices, through the room service.</summary>
internal static class OnlineGameScene
{
    public const string CONNECTING = NetworkManager.CONNECTING;
    public const string RESIGN = "Resign";
    public const string RESIGN_QUESTION = "Resign this game?";
    public const string RESIGN_COST = "Your opponent wins.";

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
        network.nameCard = NameChoice.Build(world, hud.Layout);
        Func<bool>? otherCards = hud.Keys.keysElsewhere;
        hud.Keys.keysElsewhere = () => network.nameCard.IsShown || (otherCards?.Invoke() ?? false);
        GameObject names = BuildNamesLine(world, hud, control, network);
        GameObject cancel = BuildWaitingIndicator(world, control, hud, statusBox, network.retryButton, () => leaveToMenu());
        GameObject again = BuildPlayAgain(world, hud, control, network);
        // A failure before the game offers Retry beside the menu control, the search Copy and Cancel, the end Play again; all by keys.
        hud.EndKeys.entries = [again, network.retryButton, copy, cancel, hud.MenuButton];

        GameObject badge = Ui.Text(world, "Colour Badge", "", HudSlots.Hint.Portrait, 0.6f, Palette.SoftText, TextFont.Regular, depth: 0.5f);
        LocalColourBadge colour = badge.AddComponent<LocalColourBadge>();
        colour.control = control;
        colour.names = names;
        hud.Place(badge, HudSlots.Hint);
        // What the move waits for, once the game has begun; at the end the result line says it, and while
        // the game waits for the opponent's return the status line does, with the way out in the hint's row.
        GameObject menu = hud.MenuButton;
        hud.Hint("Hint", control, () => control.isStarted && !menu.ActiveSelf ? null : "", slot: HudSlots.OnlineHint, over: "");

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

        BuildResign(world, hud, control, network);

        // Closing the window during a game in play asks too; leaving then ends the connection first.
        world.HoldsClose = () => hud.Leaving.WouldAsk && hud.Leaving.Ask(() =>
        {
            leaveToMenu();
            world.Quit();
        });
    }

    /// <summary>"Play again" beside the menu control at the end: the same opponent when both ask, or a new one.</summary>
    private static GameObject BuildPlayAgain(World world, GameHud hud, OnlineGameControl control, NetworkManager network)
    {
        GameObject again = hud.AddPlayAgain(network.PlayAgain, followsMenu: false);
        again.SetActive(false);
        RematchOffer offer = world.CreateObject("Rematch Offer").AddComponent<RematchOffer>();
        offer.control = control;
        offer.network = network;
        offer.button = again;
        offer.menuButton = hud.MenuButton;
        return again;
    }

    /// <summary>"Resign" on the pause screen, under its two controls, asking first as leaving does.</summary>
    private static void BuildResign(World world, GameHud hud, OnlineGameControl control, NetworkManager network)
    {
        GameObject resign = Ui.Button(world, "Resign Button", RESIGN, new Vector2(0f, -4.1f), new Vector2(6f, 1.7f),
            () => hud.Leaving.AskBefore(RESIGN_QUESTION, RESIGN_COST, RESIGN, () =>
            {
                hud.PauseScreen.SetActive(false);
                control.ResumeGame();
                network.ResignSoon();
            }),
            hud.PauseScreen, Ui.OVERLAY_DEPTH - 0.2f, 0.7f);
        KeyFocus pauseKeys = world.Find("Pause Keys")!.GetComponent<KeyFocus>()!;
        pauseKeys.entries = [.. pauseKeys.entries, resign];
        ResignControl shows = world.CreateObject("Resign Control").AddComponent<ResignControl>();
        shows.control = control;
        shows.button = resign;
        shows.help = world.FindComponent<HelpScreen>();
        shows.question = hud.LeaveDialog;
    }

    /// <summary>Each colour's player by name, white over black, once the game has begun.</summary>
    private static GameObject BuildNamesLine(World world, GameHud hud, OnlineGameControl control, NetworkManager network)
    {
        GameObject line = world.CreateObject("Names Line");
        line.Transform.Position = new Vector3(HudSlots.Names.Portrait, Ui.TEXT_DEPTH);
        var below = new Vector2(0f, -HudSlots.NAME_ROW_STEP);
        GameObject white = Ui.Text(world, "White Name", "", HudSlots.Names.Portrait, 0.5f, Palette.Text, TextFont.Regular, line);
        GameObject black = Ui.Text(world, "Black Name", "", HudSlots.Names.Portrait + below, 0.5f, Palette.Text, TextFont.Regular, line);
        hud.Place(line, HudSlots.Names);
        // The two rows grow as one on a small window, so the floor's larger text keeps them apart.
        line.AddComponent<GrowsWhole>();
        line.SetActive(false);
        PlayerNamesLine names = world.CreateObject("Names Shower").AddComponent<PlayerNamesLine>();
        names.control = control;
        names.network = network;
        names.line = line;
        names.whiteText = white.GetComponent<TextRenderer>()!;
        names.blackText = black.GetComponent<TextRenderer>()!;
        return line;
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
