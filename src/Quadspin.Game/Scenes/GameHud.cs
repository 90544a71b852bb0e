using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Help;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Layout;
using Quadspin.Game.Shell.Marks;

namespace Quadspin.Game.Scenes;

/// <summary>
/// The controls and messages around the board that every game scene has: the turn buttons, a
/// pause control with its pause screen, the sound control, the menu control (with "Play again"
/// where a game can start anew), and slots for turn and outcome messages. Each stands in its
/// place for the screen's shape (<see cref="HudSlots"/>).
/// </summary>
internal sealed class GameHud
{
    public static readonly Vector2 MessageAt = new(0f, 9.2f);
    public static readonly Vector2 TurnButtonsAt = new(0f, -8.9f);

    private readonly World world;

    private GameHud(World world) => this.world = world;

    public GameObject[] TurnButtons { get; private set; } = [];
    public GameObject MenuButton { get; private set; } = null!;
    public GameObject PauseButton { get; private set; } = null!;
    public GameObject PauseScreen { get; private set; } = null!;
    public GameObject ResumeButton { get; private set; } = null!;
    public GameObject PauseMenuButton { get; private set; } = null!;
    public GameObject? PlayAgainButton { get; private set; }
    public ShapeLayout Layout { get; private set; } = null!;

    /// <summary>The keyboard's way into the game, set once the scene's play aids are built.</summary>
    public KeyboardPlay Keys { get; set; } = null!;

    /// <summary>The keys of the controls shown with the menu control (the end of a game, a failure before it).</summary>
    public KeyFocus EndKeys { get; set; } = null!;

    /// <summary>The question before leaving a game in progress.</summary>
    public LeaveConfirmation Leaving { get; private set; } = null!;

    public GameObject LeaveDialog => Leaving.Dialog;
    public GameObject StayButton => Leaving.Stay;

    /// <summary>
    /// The controls around the board. The pause screen's "Main menu" asks first when
    /// <paramref name="leaveWarning"/> has words for what leaving costs.
    /// </summary>
    public static GameHud Build(World world, Action turnLeft, Action turnRight, Action pause, Action resume, Action menu, Func<string?> leaveWarning)
    {
        var hud = new GameHud(world);
        hud.Layout = world.CreateObject("Layout").AddComponent<ShapeLayout>();
        (Vector2 Portrait, Vector2 Landscape) leftAt = HudSlots.Shift(HudSlots.TurnButtons, -HudSlots.TURN_BUTTON_SPREAD);
        (Vector2 Portrait, Vector2 Landscape) rightAt = HudSlots.Shift(HudSlots.TurnButtons, HudSlots.TURN_BUTTON_SPREAD);
        GameObject left = Ui.TurnButton(world, "Turn Left", leftAt.Portrait, true, turnLeft);
        GameObject right = Ui.TurnButton(world, "Turn Right", rightAt.Portrait, false, turnRight);
        left.SetActive(false);
        right.SetActive(false);
        hud.TurnButtons = [left, right];
        hud.Place(left, leftAt);
        hud.Place(right, rightAt);

        hud.MenuButton = Ui.Button(world, "Menu Button", "Main menu", HudSlots.Menu.Portrait, new Vector2(HudSlots.MENU_BUTTON_WIDTH, 1.5f), menu);
        hud.MenuButton.SetActive(false);
        hud.Place(hud.MenuButton, HudSlots.Menu);

        hud.Leaving = LeaveConfirmation.Build(world, leaveWarning);
        hud.Layout.Place(hud.LeaveDialog, Vector2.Zero, new Vector2(ScreenShape.SIDE_X, 0f));
        hud.PauseScreen = BuildPauseScreen(world, resume, () => hud.Leaving.Ask(menu), hud);
        hud.Leaving.Covers = [.. hud.PauseScreen.Children];
        // In landscape its controls stand in the column, clear of the board.
        hud.Layout.Place(hud.PauseScreen, Vector2.Zero, new Vector2(ScreenShape.SIDE_X, 0f));
        hud.PauseButton = Ui.Button(world, "Pause Button", "", Vector2.Zero, new Vector2(1.6f, 1.6f), () =>
        {
            pause();
            hud.PauseScreen.SetActive(true);
            world.Log.Debug("paused");
        });
        AddPauseIcon(world, hud.PauseButton);
        hud.Layout.PlaceInCorner(hud.PauseButton, HudSlots.PauseFromCorner);
        SoundControl.Build(world, hud.Layout, HudSlots.SoundFromCorner);
        hud.AddHelp(pause, resume);
        return hud;
    }

    /// <summary>The "?" control and F1, which show the how-to-play page on the pause screen.</summary>
    private void AddHelp(Action pause, Action resume)
    {
        HelpScreen help = HowToPlay.Build(world, Layout, PauseScreen, [.. PauseScreen.Children], pause, resume);
        GameObject button = Ui.Button(world, "Help Button", "?", Vector2.Zero, new Vector2(1.6f, 1.6f), help.Open, textSize: 0.9f);
        Layout.PlaceInCorner(button, HudSlots.HelpFromCorner);
    }

    /// <summary>Stands an object in a slot of both shapes.</summary>
    public void Place(GameObject item, (Vector2 Portrait, Vector2 Landscape) slot) => Layout.Place(item, slot.Portrait, slot.Landscape);

    /// <summary>
    /// A "Play again" control beside the menu control, shown with it when the game ends (unless
    /// <paramref name="followsMenu"/> is false: the scene shows it itself); the two share the menu's row.
    /// </summary>
    public GameObject AddPlayAgain(Action again, bool followsMenu = true)
    {
        (Vector2 Portrait, Vector2 Landscape) at = HudSlots.Shift(HudSlots.Menu, -HudSlots.MENU_PAIR_SPREAD);
        GameObject button = Ui.Button(world, "Play Again Button", "Play again", at.Portrait, new Vector2(HudSlots.MENU_BUTTON_WIDTH, 1.5f), again);
        Place(button, at);
        Place(MenuButton, HudSlots.Shift(HudSlots.Menu, HudSlots.MENU_PAIR_SPREAD));
        if (followsMenu)
        {
            world.CreateObject("Play Again Follower").AddComponent<ShownWith>().Follow(button, MenuButton);
        }
        PlayAgainButton = button;
        return button;
    }

    /// <summary>A turn or status message above the board.</summary>
    public GameObject Message(string name, string text, Rgba color, float textSize = 1.0f)
    {
        GameObject o = Ui.Text(world, name, text, MessageAt, textSize, color);
        Place(o, HudSlots.Message);
        return o;
    }

    /// <summary>The turn texts and outcome messages of a game whose messages name the colours.</summary>
    public (GameObject BlackTurn, GameObject WhiteTurn, GameObject BlackWon, GameObject WhiteWon, GameObject Draw) ColourMessages() =>
    (
        Message("Black Turn Text", "Black to move", Palette.Text),
        Message("White Turn Text", "White to move", Palette.Text),
        Outcome("Black Won", "Black wins!"),
        Outcome("White Won", "White wins!"),
        Outcome("Draw", "Draw!")
    );

    /// <summary>An outcome message, hidden until the game ends; a long text takes a smaller size to fit the banner.</summary>
    public GameObject Outcome(string name, string text, float textSize = 1.25f)
    {
        GameObject o = Ui.Banner(world, name, text, MessageAt, new Vector2(10.2f, 2.4f), Palette.Overlay, Palette.Accent, textSize);
        o.SetActive(false);
        Place(o, HudSlots.Message);
        return o;
    }

    /// <summary>The line that says what the move waits for: under the board, or where <paramref name="slot"/> says.</summary>
    public GameObject Hint(string name, Board.BoardComponent board, Func<string?>? beforePlay = null, string othersMove = PhaseHint.OPPONENTS_MOVE,
        (Vector2 Portrait, Vector2 Landscape)? slot = null, string over = PhaseHint.OVER)
    {
        (Vector2 Portrait, Vector2 Landscape) at = slot ?? HudSlots.Hint;
        GameObject o = Ui.Text(world, name, PhaseHint.PUT_BALL, at.Portrait, 0.55f, Palette.SoftText, TextFont.Regular, depth: 0.5f);
        PhaseHint hint = o.AddComponent<PhaseHint>();
        hint.board = board;
        hint.beforePlay = beforePlay;
        hint.othersMove = othersMove;
        hint.over = over;
        Place(o, at);
        return o;
    }

    private static GameObject BuildPauseScreen(World world, Action resume, Action menu, GameHud hud)
    {
        // Wide and tall enough to cover the view of any screen shape.
        GameObject screen = Ui.Overlay(world, "Pause Screen", Ui.OVERLAY_DEPTH);
        Ui.Text(world, "Paused", "Paused", new Vector2(0f, 2.5f), 1.5f, Palette.Text, TextFont.Bold, screen, Ui.OVERLAY_DEPTH - 0.1f);
        hud.ResumeButton = Ui.Button(world, "Resume Button", "Resume", new Vector2(0f, 0.5f), new Vector2(6f, 1.7f), () =>
        {
            hud.PauseScreen.SetActive(false);
            resume();
        }, screen, Ui.OVERLAY_DEPTH - 0.2f, 0.7f);
        hud.PauseMenuButton = Ui.Button(world, "Pause Menu Button", "Main menu", new Vector2(0f, -1.8f), new Vector2(6f, 1.7f), menu,
            screen, Ui.OVERLAY_DEPTH - 0.2f, 0.7f);
        screen.SetActive(false);
        return screen;
    }

    private static void AddPauseIcon(World world, GameObject button)
    {
        Vector3 at = button.Transform.Position;
        for (int i = 0; i < 2; i++)
        {
            GameObject bar = Ui.Panel(world, "Pause Bar", new Vector2(at.X + (i == 0 ? -0.22f : 0.22f), at.Y),
                new Vector2(0.22f, 0.75f), Palette.Text, button, Ui.BUTTON_DEPTH - 0.02f, 0.08f);
            bar.Transform.Position = new Vector3(bar.Transform.Position.X, bar.Transform.Position.Y, Ui.BUTTON_DEPTH - 0.02f);
        }
    }
}
