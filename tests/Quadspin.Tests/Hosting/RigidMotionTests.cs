using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Engine.Scenes;
using Quadspin.Window.Drawing;
using Quadspin.Window.Drawing.Cache;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// A piece drawn once and then laid over turned and shifted must hold only renderers that moved
/// with it, and the move found must put each of them where it now is.
/// </summary>
public sealed class RigidMotionTests
{
    // Far to near, as a quadrant is drawn: its plate, holes, a ball, a mark over them.
    private const int PLATE = 0;
    private const int HOLE = 2;
    private const int BALL = 5;
    private const int ALL = 7;

    private readonly World world = new(new SceneRegistry());
    private readonly OrthographicCamera camera;
    private readonly GameObject piece;
    private readonly List<Renderer> renderers = new();

    public RigidMotionTests()
    {
        camera = world.CreateObject("Camera").AddComponent<OrthographicCamera>();
        camera.OrthographicSize = 8f;
        piece = world.CreateObject("Quadrant");
        piece.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
        renderers.Add(piece.AddComponent<RoundedRectRenderer>());
        for (int k = 0; k < 4; k++)
        {
            renderers.Add(Child(new Vector3(k % 2 == 0 ? -0.9f : 0.9f, k < 2 ? 0.9f : -0.9f, 0f)).AddComponent<CircleRenderer>());
        }
        CircleRenderer ball = Child(new Vector3(0.9f, 0.9f, -0.1f)).AddComponent<CircleRenderer>();
        ball.Highlight = Rgba.White;
        renderers.Add(ball);
        renderers.Add(Child(new Vector3(0f, 0f, -0.2f)).AddComponent<RoundedRectRenderer>());
    }

    public static TheoryData<string, int> Changes() => new()
    {
        { "nothing", ALL },
        { "the piece turned", ALL },
        { "the piece turned and shifted", ALL },
        { "the piece turned past a half turn", ALL },
        { "the piece turned, its plain holes not", ALL },
        { "the piece turned, its ball not", BALL },
        { "one hole shifted on its own", HOLE },
        { "one hole's colour changed", HOLE },
        { "the piece grew", 0 },
        { "the piece squashed, as a flipping ball is", 0 },
        // Shading laid out on the window, and a shadow a world offset away, shift with the piece but never turn with it.
        { "the piece turned, its plate lit from the window", 0 },
        { "the piece shifted, its plate lit from the window", ALL },
        { "the piece turned, a hole a shadow a world offset away", HOLE },
        { "the piece shifted, a hole a shadow a world offset away", ALL },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_piece_is_what_moved_as_one_from_the_start(string change, int moved)
    {
        if (change.EndsWith("lit from the window", StringComparison.Ordinal))
        {
            LightFromTheWindow();
        }
        if (change.EndsWith("world offset away", StringComparison.Ordinal))
        {
            renderers[HOLE].WorldOffset = new Vector2(0.18f, -0.24f);
        }
        List<RendererLook> before = Looks();
        Transform t = piece.Transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        switch (change)
        {
            case "the piece turned":
            case "the piece turned, its plate lit from the window":
            case "the piece turned, a hole a shadow a world offset away":
                t.LocalRotation = turn;
                break;
            case "the piece shifted, its plate lit from the window":
            case "the piece shifted, a hole a shadow a world offset away":
                t.LocalPosition += new Vector3(0.37f, -0.21f, 0f);
                break;
            case "the piece turned and shifted":
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f);
                t.LocalPosition += new Vector3(0.37f, -0.21f, 0f);
                break;
            case "the piece turned past a half turn":
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3.5f);
                break;
            case "the piece turned, its plain holes not":
                t.LocalRotation = turn;
                for (int k = 1; k < BALL; k++)
                {
                    renderers[k].Transform.LocalRotation = Quaternion.Inverse(turn);
                }
                break;
            case "the piece turned, its ball not":
                t.LocalRotation = turn;
                renderers[BALL].Transform.LocalRotation = Quaternion.Inverse(turn);
                break;
            case "one hole shifted on its own":
                renderers[HOLE].Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);
                break;
            case "one hole's colour changed":
                renderers[HOLE].Color = new Rgba(200, 30, 30);
                break;
            case "the piece grew":
                t.LocalScale = new Vector3(1.02f, 1.02f, 1f);
                break;
            case "the piece squashed, as a flipping ball is":
                t.LocalScale = new Vector3(0.8f, 1f, 1f);
                break;
        }
        List<RendererLook> after = Looks();

        int found = RigidMotion.Prefix(before, after, out Matrix3x2 move);

        Assert.Equal(moved, found);
        for (int i = PLATE; i < found; i++)
        {
            // Points of each shape's plane land where the shape now puts them (a plain disc's own turn aside).
            Vector2[] points = renderers[i] is CircleRenderer ? [Vector2.Zero] : [Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(0f, -0.7f)];
            foreach (Vector2 local in points)
            {
                var landed = Vector2.Transform(before[i].Frame.ToScreen(local), move);
                Vector2 now = after[i].Frame.ToScreen(local);
                Assert.True(Vector2.Distance(landed, now) < 0.05f, $"{change}: renderer {i} lands {landed}, is at {now}");
            }
        }
    }

    [Fact]
    public void Other_renderers_in_a_place_end_the_piece_there()
    {
        List<RendererLook> all = Looks();
        List<RendererLook> swapped = [all[0], all[2], all[1], .. all.Skip(3)];

        Assert.Equal(ALL - 1, RigidMotion.Prefix(all, all.Take(ALL - 1).ToList(), out _));
        Assert.Equal(1, RigidMotion.Prefix(all, swapped, out _));
        Assert.Equal(0, RigidMotion.Prefix([], [], out _));
    }

    [Fact]
    public void A_turning_piece_after_a_plate_lit_from_the_window_is_planned_from_just_after_the_plate()
    {
        LightFromTheWindow();
        var history = new LookHistory();
        var picture = new MovingPicture();
        Func<int, int, ScreenBox> reach = (_, _) => new ScreenBox(10, 10, 200, 200);
        var plans = new List<(bool Redraw, int Lead, int Covers)>();
        for (int frame = 0; frame < 4; frame++)
        {
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f * frame);
            int first = int.MaxValue;
            int last = -1;
            List<RendererLook> looks = Looks();
            for (int i = 0; i < looks.Count; i++)
            {
                history.Take(i, looks[i], ref first, ref last);
            }
            picture.Plan(history, 0, ALL, reach, 800, 600);
            plans.Add((picture.Redraw, picture.Lead, picture.Covers));
        }

        // Nothing to go by at first; then, each frame (no picture is drawn here to keep), the piece after the plate.
        Assert.Equal([(false, 0, 0), (true, 1, ALL - 1), (true, 1, ALL - 1), (true, 1, ALL - 1)], plans);
    }

    private void LightFromTheWindow()
    {
        var plate = (RoundedRectRenderer)renderers[PLATE];
        plate.Color = new Rgba(186, 58, 52);
        plate.BottomColor = new Rgba(150, 42, 40);
        plate.LightStaysPut = true;
    }

    private GameObject Child(Vector3 at)
    {
        GameObject o = world.CreateObject("Part", piece);
        o.Transform.LocalPosition = at;
        return o;
    }

    private List<RendererLook> Looks() => renderers.Select(r => new RendererLook(r, ShapeFrame.Of(r, camera, 1f))).ToList();
}
