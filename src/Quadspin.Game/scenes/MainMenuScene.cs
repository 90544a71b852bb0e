using System.Numerics;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Shell;

namespace Quadspin.Scenes;

/// <summary>Scene 0: the title, a slowly turning board emblem and the game modes.</summary>
internal static class MainMenuScene
{
    // The game modes stack downward from here, one entry every ENTRY_STEP.
    private const float FIRST_ENTRY_Y = -4.2f;
    private const float ENTRY_STEP = 2.5f;

    public static void Build(World world)
    {
        SceneControl nav = SceneCommon.Build(world);
        Ui.Text(world, "Title", "Quadspin", new Vector2(0f, 10.4f), 2.2f, Palette.Text);
        Ui.Text(world, "Subtitle", "Five in a row, with a twist", new Vector2(0f, 8.6f), 0.7f, Palette.SoftText, TextFont.Regular);
        BuildEmblem(world);
        int entry = 0;
        Entry(world, entry++, "Computer Button", "Play the computer", nav.Singleplayer);
        Entry(world, entry++, "Local Button", "Two players", nav.LocalMultiplayer);
        Entry(world, entry++, "Online Button", "Play online", nav.OnlineMultiplayer);
    }

    private static void Entry(World world, int index, string name, string label, Action go) =>
        Ui.Button(world, name, label, new Vector2(0f, FIRST_ENTRY_Y - index * ENTRY_STEP), new Vector2(8.5f, 1.9f), go, textSize: 0.8f);

    private static void BuildEmblem(World world)
    {
        GameObject emblem = world.CreateObject("Emblem");
        emblem.Transform.Position = new Vector3(0f, 2.6f, 0f);
        Animator animator = emblem.AddComponent<Animator>();
        animator.AddState(new AnimationState(MainMenuAnim.STATE, 24f, loop: true,
            new AnimationTrack(AnimatedProperty.Rotation,
                new Keyframe(0f, new Vector4(0f, 0f, 0f, 0f)),
                new Keyframe(1f, new Vector4(0f, 0f, 360f, 0f)))));
        emblem.AddComponent<MainMenuAnim>();
        for (int q = 0; q < 4; q++)
        {
            var centre = new Vector2(q % 2 == 0 ? -1.45f : 1.45f, q < 2 ? 1.45f : -1.45f);
            GameObject plate = Ui.Panel(world, "Emblem Plate", Vector2.Zero, new Vector2(2.7f, 2.7f), Palette.Plate, emblem, 0f, 0.3f);
            plate.Transform.LocalPosition = new Vector3(centre, 0f);
            RoundedRectRenderer r = plate.GetComponent<RoundedRectRenderer>()!;
            r.BottomColor = Palette.PlateBottom;
            r.Outline = Palette.PlateEdge;
            r.OutlineWidth = 0.05f;
            for (int k = 0; k < 9; k++)
            {
                GameObject dot = world.CreateObject("Emblem Hole", plate);
                dot.Transform.LocalPosition = new Vector3((k % 3 - 1) * 0.85f, (1 - k / 3) * 0.85f, -0.1f);
                CircleRenderer c = dot.AddComponent<CircleRenderer>();
                int pattern = (q * 9 + k) % 5;
                c.Radius = pattern == 1 || pattern == 3 ? 0.32f : 0.24f;
                c.Color = pattern == 1 ? Palette.WhiteBall : pattern == 3 ? Palette.BlackBall : Palette.Hole;
                c.Highlight = pattern == 1 ? Palette.WhiteBallShine : pattern == 3 ? Palette.BlackBallShine : Rgba.Transparent;
            }
        }
    }
}
