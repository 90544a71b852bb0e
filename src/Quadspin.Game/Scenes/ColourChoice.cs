using System.Numerics;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Computer;

namespace Quadspin.Game.Scenes;

/// <summary>
/// The colour choice of the game against the computer: a card over the board with the
/// flipping ball, the buttons "White", "Black" and "Random", the computer's level "Easy" or
/// "Hard" below them, and the line above the board.
/// </summary>
internal static class ColourChoice
{
    private const float CARD_DEPTH = BoardBuilder.CARD_DEPTH;
    private const float BALL_RADIUS = 1.35f;
    private static readonly Vector2 BallAt = new(0f, 2.75f);
    private const float HINT_Y = 0.5f;
    private const float BUTTONS_Y = -1.45f;
    private const float LEVEL_Y = -3.95f;
    // The three columns of buttons, inside the board's frame.
    private const float COLUMN = 3.75f;
    private const float BUTTON_WIDTH = 3.5f;

    public static void Build(World world, ComputerAI control)
    {
        control.chooseText = Ui.Text(world, "Choose Text", "Choose your colour", GameHud.MessageAt, 1.0f, Palette.Text);

        GameObject card = BoardBuilder.Card(world, "Choose Menu");
        control.chooseMenu = card;

        control.chooseAnim = BuildBall(world, card);
        Ui.Text(world, "Choose Hint", "Black moves first", new Vector2(0f, HINT_Y), 0.62f, Palette.SoftText, TextFont.Regular, card, CARD_DEPTH - 0.1f);

        ColourButton(world, card, "Choose White", "White", -COLUMN, Palette.WhiteBall, Palette.WhiteBall, () => control.setPlayer(1));
        ColourButton(world, card, "Choose Black", "Black", 0f, Palette.BlackBall, Palette.BlackBall, () => control.setPlayer(2));
        ColourButton(world, card, "Choose Random", "Random", COLUMN, Palette.WhiteBall, Palette.BlackBall, control.setPlayerRandom);

        Ui.Text(world, "Level Hint", "Computer", new Vector2(-COLUMN, LEVEL_Y), 0.62f, Palette.SoftText, TextFont.Regular, card, CARD_DEPTH - 0.1f);
        control.easyMark = LevelButton(world, card, "Level Easy", ComputerAI.EASY, 0f, () => control.setLevel(0));
        control.hardMark = LevelButton(world, card, "Level Hard", ComputerAI.HARD, COLUMN, () => control.setLevel(1));
    }

    /// <summary>A level button; returns its mark, an accent edge and dot shown while the level is chosen.</summary>
    private static GameObject LevelButton(World world, GameObject card, string name, string label, float x, Action choose)
    {
        var at = new Vector2(x, LEVEL_Y);
        var size = new Vector2(BUTTON_WIDTH, 1.3f);
        GameObject button = Ui.Button(world, name, "", at, size, choose, card);
        Ui.Text(world, name + " label", label, at + new Vector2(0.25f, 0f), 0.62f, Palette.Text, TextFont.Bold, button, Ui.BUTTON_DEPTH - 0.01f);

        GameObject mark = world.CreateObject(name + " mark", button);
        mark.Transform.Position = new Vector3(at, Ui.BUTTON_DEPTH - 0.02f);
        RoundedRectRenderer edge = mark.AddComponent<RoundedRectRenderer>();
        edge.Size = size;
        edge.CornerRadius = size.Y / 2f;
        edge.Color = new Rgba(0, 0, 0, 0);
        edge.Outline = Palette.Accent;
        edge.OutlineWidth = 0.1f;
        GameObject dot = world.CreateObject(name + " dot", mark);
        dot.Transform.Position = new Vector3(at + new Vector2(-1.2f, 0f), Ui.BUTTON_DEPTH - 0.03f);
        CircleRenderer d = dot.AddComponent<CircleRenderer>();
        d.Radius = 0.2f;
        d.Color = Palette.Accent;
        return mark;
    }

    /// <summary>A button with a small ball of its colour, half white and half black for the draw, left of its label.</summary>
    private static void ColourButton(World world, GameObject card, string name, string label, float x, Rgba left, Rgba right, Action choose)
    {
        var at = new Vector2(x, BUTTONS_Y);
        GameObject button = Ui.Button(world, name, "", at, new Vector2(BUTTON_WIDTH, 1.6f), choose, card);
        Ui.Text(world, name + " label", label, at + new Vector2(0.35f, 0f), 0.62f, Palette.Text, TextFont.Bold, button, Ui.BUTTON_DEPTH - 0.01f);
        Swatch(world, button, at + new Vector2(-1.3f, 0f), left, right);
    }

    /// <summary>The ball that flips while the player chooses and lands on a drawn colour, in an accent ring.</summary>
    private static Animator BuildBall(World world, GameObject card)
    {
        GameObject ring = world.CreateObject("Choose Ring", card);
        ring.Transform.Position = new Vector3(BallAt, CARD_DEPTH - 0.05f);
        RingRenderer r = ring.AddComponent<RingRenderer>();
        r.InnerRadius = BALL_RADIUS + 0.35f;
        r.OuterRadius = BALL_RADIUS + 0.45f;
        r.Color = Palette.Accent.WithAlpha(170);

        GameObject ball = world.CreateObject("Choose Ball", card);
        ball.Transform.Position = new Vector3(BallAt, CARD_DEPTH - 0.2f);
        CircleRenderer body = ball.AddComponent<CircleRenderer>();
        body.Radius = BALL_RADIUS;
        body.Color = Palette.WhiteBall;
        body.Highlight = new Rgba(255, 255, 255, 170);
        body.HighlightOffset = new Vector2(-0.32f, 0.34f);

        GameObject shadow = world.CreateObject("Choose Ball shadow", ball);
        shadow.Transform.LocalPosition = new Vector3(0.14f, -0.2f, 0f);
        CircleRenderer s = shadow.AddComponent<CircleRenderer>();
        s.Radius = BALL_RADIUS;
        s.Color = Palette.BallShadow;
        s.DepthBias = 0.05f;

        Animator animator = ball.AddComponent<Animator>();
        ChooseBallAnimation.AddTo(animator);
        return animator;
    }

    private static void Swatch(World world, GameObject button, Vector2 at, Rgba left, Rgba right)
    {
        GameObject icon = world.CreateObject(button.Name + " swatch", button);
        icon.Transform.Position = new Vector3(at, Ui.BUTTON_DEPTH - 0.02f);
        foreach ((float start, Rgba colour) in new[] { (90f, left), (-90f, right) })
        {
            RingRenderer half = icon.AddComponent<RingRenderer>();
            half.InnerRadius = 0f;
            half.OuterRadius = 0.3f;
            half.StartAngle = start;
            half.EndAngle = start + 180f;
            half.Color = colour;
        }
    }
}
