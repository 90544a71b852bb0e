using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Scenes;

/// <summary>
/// The small pictures of the how-to-play page, drawn with the board's own shapes: plates with
/// holes, balls, the rings of a winning line and a turn arrow. Each is a rounded box holding its
/// picture, laid out around the box's middle.
/// </summary>
internal static class HowToPlayDiagrams
{
    public static readonly Vector2 Size = new(3.4f, 2.3f);

    private const int EMPTY = 0;
    private const int WHITE = 1;
    private const int BLACK = 2;

    /// <summary>A plate with a black ball on it, and a white one just put, marked as the last ball is.</summary>
    public static GameObject PutBall(World world, GameObject? parent, float depth)
    {
        GameObject box = Box(world, "Put Diagram", parent, depth);
        Plate(world, box, Vector2.Zero, 1.95f, 0.6f, [EMPTY, BLACK, EMPTY, EMPTY, WHITE, EMPTY, BLACK, EMPTY, EMPTY], depth);
        Ring(world, box, Vector2.Zero, 0.1f, 0.15f, Palette.Accent, depth - 0.08f);
        return box;
    }

    /// <summary>A plate with a quarter-turn arrow over it.</summary>
    public static GameObject TurnQuadrant(World world, GameObject? parent, float depth)
    {
        GameObject box = Box(world, "Turn Diagram", parent, depth);
        Plate(world, box, Vector2.Zero, 1.5f, 0.45f, [BLACK, EMPTY, EMPTY, WHITE, BLACK, EMPTY, EMPTY, EMPTY, WHITE], depth);
        const float START = 200f;
        const float END = 340f;
        GameObject arrow = Part(world, "Turn Arrow", box, Vector2.Zero, depth - 0.1f);
        RingRenderer arc = arrow.AddComponent<RingRenderer>();
        arc.InnerRadius = 0.92f;
        arc.OuterRadius = 1.06f;
        arc.StartAngle = START;
        arc.EndAngle = END;
        arc.Color = Palette.Accent;
        // The head at the arc's end, pointing on round it (counter-clockwise).
        float a = END * MathF.PI / 180f;
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var d = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Vector2 p = n * 0.99f;
        TriangleRenderer head = arrow.AddComponent<TriangleRenderer>();
        head.A = p + d * 0.32f;
        head.B = p + n * 0.22f;
        head.C = p - n * 0.22f;
        head.Color = Palette.Accent;
        return box;
    }

    /// <summary>Five black balls in a row, ringed as a winning line is, and a white one beside.</summary>
    public static GameObject FiveWins(World world, GameObject? parent, float depth)
    {
        GameObject box = Box(world, "Five Diagram", parent, depth);
        Line(world, box, 0.3f, BLACK, depth);
        Ball(world, box, new Vector2(-0.6f, -0.55f), 0.2f, WHITE, depth - 0.06f);
        Ball(world, box, new Vector2(0.6f, -0.55f), 0.2f, WHITE, depth - 0.06f);
        return box;
    }

    /// <summary>A black five and a white five at once.</summary>
    public static GameObject FiveForBoth(World world, GameObject? parent, float depth)
    {
        GameObject box = Box(world, "Both Diagram", parent, depth);
        Line(world, box, 0.42f, BLACK, depth);
        Line(world, box, -0.42f, WHITE, depth);
        return box;
    }

    /// <summary>A whole board, every cell taken.</summary>
    public static GameObject FullBoard(World world, GameObject? parent, float depth)
    {
        GameObject box = Box(world, "Full Diagram", parent, depth);
        for (int q = 0; q < 4; q++)
        {
            var centre = new Vector2(q % 2 == 0 ? -0.5f : 0.5f, q < 2 ? 0.5f : -0.5f);
            int[] balls = new int[9];
            for (int k = 0; k < 9; k++)
            {
                // Both colours mixed, by pairs of cells, shifted in every quadrant.
                balls[k] = (k / 2 + q) % 2 == 0 ? BLACK : WHITE;
            }
            Plate(world, box, centre, 0.95f, 0.29f, balls, depth, ballRadius: 0.12f);
        }
        return box;
    }

    private static GameObject Box(World world, string name, GameObject? parent, float depth)
    {
        GameObject box = Ui.Panel(world, name, Vector2.Zero, Size, Palette.BoardBase, parent, depth, 0.35f);
        RoundedRectRenderer rect = box.GetComponent<RoundedRectRenderer>()!;
        rect.Outline = Palette.BoardBaseEdge;
        rect.OutlineWidth = 0.06f;
        return box;
    }

    // A quadrant plate of 3 × 3 holes, the balls given by cell, row by row from the top.
    private static void Plate(World world, GameObject box, Vector2 centre, float size, float step, int[] balls, float depth, float ballRadius = 0f)
    {
        GameObject plate = Part(world, "Diagram Plate", box, centre, depth - 0.02f);
        RoundedRectRenderer rect = plate.AddComponent<RoundedRectRenderer>();
        rect.Size = new Vector2(size, size);
        rect.CornerRadius = size * 0.12f;
        rect.Color = Palette.Plate;
        rect.BottomColor = Palette.PlateBottom;
        rect.Outline = Palette.PlateEdge;
        rect.OutlineWidth = 0.04f;
        float radius = ballRadius > 0f ? ballRadius : step * 0.36f;
        for (int k = 0; k < 9; k++)
        {
            Vector2 at = centre + new Vector2((k % 3 - 1) * step, (1 - k / 3) * step);
            if (balls[k] == EMPTY)
            {
                GameObject hole = Part(world, "Diagram Hole", box, at, depth - 0.04f);
                CircleRenderer c = hole.AddComponent<CircleRenderer>();
                c.Radius = radius * 0.75f;
                c.Color = Palette.Hole;
            }
            else
            {
                Ball(world, box, at, radius, balls[k], depth - 0.06f);
            }
        }
    }

    private static void Line(World world, GameObject box, float y, int colour, float depth)
    {
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector2((i - 2) * 0.6f, y);
            Ball(world, box, at, 0.22f, colour, depth - 0.06f);
            Ring(world, box, at, 0.24f, 0.29f, Palette.Accent, depth - 0.08f);
        }
    }

    private static void Ball(World world, GameObject box, Vector2 at, float radius, int colour, float depth)
    {
        GameObject ball = Part(world, "Diagram Ball", box, at, depth);
        CircleRenderer c = ball.AddComponent<CircleRenderer>();
        c.Radius = radius;
        c.Color = colour == WHITE ? Palette.WhiteBall : Palette.BlackBall;
        c.Highlight = colour == WHITE ? Palette.WhiteBallShine : Palette.BlackBallShine;
        c.HighlightOffset = new Vector2(-0.32f, 0.34f);
    }

    private static void Ring(World world, GameObject box, Vector2 at, float inner, float outer, Rgba colour, float depth)
    {
        GameObject o = Part(world, "Diagram Ring", box, at, depth);
        RingRenderer ring = o.AddComponent<RingRenderer>();
        ring.InnerRadius = inner;
        ring.OuterRadius = outer;
        ring.Color = colour;
    }

    // A shape inside a box, placed from the box's middle so that it follows the box.
    private static GameObject Part(World world, string name, GameObject box, Vector2 at, float depth)
    {
        GameObject o = world.CreateObject(name, box);
        o.Transform.LocalPosition = new Vector3(at, depth - box.Transform.Position.Z);
        return o;
    }
}
