using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Scenes;

/// <summary>
/// The controls and messages around the board that every game scene has: the turn buttons, a
/// pause control with its pause screen, the menu control, and slots for turn and outcome messages.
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

    public static GameHud Build(World world, Action turnLeft, Action turnRight, Action pause, Action resume, Action menu)
    {
        var hud = new GameHud(world);
        GameObject left = Ui.TurnButton(world, "Turn Left", TurnButtonsAt + new Vector2(-2.6f, 0f), true, turnLeft);
        GameObject right = Ui.TurnButton(world, "Turn Right", TurnButtonsAt + new Vector2(2.6f, 0f), false, turnRight);
        left.SetActive(false);
        right.SetActive(false);
        hud.TurnButtons = [left, right];

        hud.MenuButton = Ui.Button(world, "Menu Button", "Main menu", new Vector2(0f, -11.6f), new Vector2(5.2f, 1.5f), menu);
        hud.MenuButton.SetActive(false);

        hud.PauseScreen = BuildPauseScreen(world, resume, menu, hud);
        hud.PauseButton = Ui.Button(world, "Pause Button", "", new Vector2(6.1f, 12.3f), new Vector2(1.6f, 1.6f), () =>
        {
            pause();
            hud.PauseScreen.SetActive(true);
        });
        AddPauseIcon(world, hud.PauseButton);
        return hud;
    }

    /// <summary>A turn or status message above the board.</summary>
    public GameObject Message(string name, string text, Rgba color) =>
        Ui.Text(world, name, text, MessageAt, 1.0f, color);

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
        GameObject o = Ui.Banner(world, name, text, MessageAt, new Vector2(11f, 2.4f), Palette.Overlay, Palette.Accent, textSize);
        o.SetActive(false);
        return o;
    }

    public GameObject Hint(string name, string text, Vector2 at) =>
        Ui.Text(world, name, text, at, 0.55f, Palette.SoftText, TextFont.Regular, depth: 0.5f);

    private static GameObject BuildPauseScreen(World world, Action resume, Action menu, GameHud hud)
    {
        GameObject screen = Ui.Panel(world, "Pause Screen", Vector2.Zero, new Vector2(40f, 60f), Palette.Overlay, depth: Ui.OVERLAY_DEPTH, corner: 0f);
        // The screen takes every press that misses its buttons, so no tap reaches the board under it.
        Engine.Controls.Button shield = screen.AddComponent<Engine.Controls.Button>();
        shield.Size = new Vector2(40f, 60f);
        Ui.Text(world, "Paused", "Paused", new Vector2(0f, 3.5f), 1.5f, Palette.Text, TextFont.Bold, screen, Ui.OVERLAY_DEPTH - 0.1f);
        Ui.Button(world, "Resume Button", "Resume", new Vector2(0f, 0.5f), new Vector2(6f, 1.7f), () =>
        {
            hud.PauseScreen.SetActive(false);
            resume();
        }, screen, Ui.OVERLAY_DEPTH - 0.2f, 0.7f);
        Ui.Button(world, "Pause Menu Button", "Main menu", new Vector2(0f, -1.8f), new Vector2(6f, 1.7f), menu,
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
