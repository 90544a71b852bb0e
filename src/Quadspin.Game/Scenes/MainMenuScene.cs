using System.Numerics;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Help;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Layout;
using Quadspin.Game.Shell.Navigation;

namespace Quadspin.Game.Scenes;

/// <summary>Scene 0: the title, a slowly turning board emblem and the game modes.</summary>
internal static class MainMenuScene
{
    // The game modes stack downward from here, one entry every ENTRY_STEP.
    private const float FIRST_ENTRY_Y = -4.2f;
    private const float ENTRY_STEP = 1.9f;
    private const float ENTRY_HEIGHT = 1.6f;
    private const int ENTRY_COUNT = 5;

    public const string HELP_ENTRY = "How To Play Button";
    public const string NAME_ENTRY = "Name Button";

    // Beside the sound control, which stands in the corner.
    private static readonly Vector2 NameFromCorner = new(3.6f, 1.1f);

    public static void Build(World world)
    {
        SceneControl nav = SceneCommon.Build(world);
        // Portrait: title, emblem and entries in one column. Landscape: title and emblem where a
        // game has its board, the entries in the column beside it.
        ShapeLayout layout = world.CreateObject("Layout").AddComponent<ShapeLayout>();
        var title = new Vector2(0f, 10.4f);
        GameObject titleText = Ui.Text(world, "Title", "Quadspin", title, 2.2f, Palette.Text);
        layout.Place(titleText, title, new Vector2(0f, 5.2f));
        var subtitle = new Vector2(0f, 8.6f);
        GameObject subtitleText = Ui.Text(world, "Subtitle", "Five in a row, with a twist", subtitle, 0.7f, Palette.SoftText, TextFont.Regular);
        layout.Place(subtitleText, subtitle, new Vector2(0f, 3.6f));
        GameObject emblem = BuildEmblem(world);
        layout.Place(emblem, new Vector2(0f, 2.6f), new Vector2(0f, -2.2f));
        var help = new HelpScreen[1];
        GameObject[] entries =
        [
            Entry(world, layout, 0, "Computer Button", "Play the computer", nav.Singleplayer),
            Entry(world, layout, 1, "Local Button", "Two players", nav.LocalMultiplayer),
            Entry(world, layout, 2, "Online Button", "Play online", nav.OnlineMultiplayer),
            Entry(world, layout, 3, "Friend Button", "Play a friend", nav.PlayAFriend),
            Entry(world, layout, 4, HELP_ENTRY, "How to play", () => help[0].Open()),
        ];
        // The menu has no pause control: the sound control takes the corner, the name's control beside it.
        GameObject sound = SoundControl.Build(world, layout, HudSlots.PauseFromCorner);
        NameCard nameCard = NameChoice.Build(world, layout);
        GameObject name = Ui.Button(world, NAME_ENTRY, "Name", Vector2.Zero, new Vector2(2.8f, 1.6f), () => nameCard.Show());
        layout.PlaceInCorner(name, NameFromCorner);
        KeyFocus keys = world.CreateObject("Menu Keys").AddComponent<KeyFocus>();
        keys.entries = [.. entries, name];
        keys.isActive = () => !nameCard.IsShown;
        // The page stands in place of everything the menu shows.
        help[0] = HowToPlay.Build(world, layout, null, [titleText, subtitleText, emblem, sound, name, .. entries]);
    }

    private static GameObject Entry(World world, ShapeLayout layout, int index, string name, string label, Action go)
    {
        var portrait = new Vector2(0f, FIRST_ENTRY_Y - index * ENTRY_STEP);
        GameObject entry = Ui.Button(world, name, label, portrait, new Vector2(8.5f, ENTRY_HEIGHT), go, textSize: 0.8f);
        // Landscape: the column of entries centred beside the title and emblem.
        layout.Place(entry, portrait, new Vector2(ScreenShape.SIDE_X, ENTRY_STEP * (ENTRY_COUNT - 1) / 2f - index * ENTRY_STEP));
        return entry;
    }

    private static GameObject BuildEmblem(World world)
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
        return emblem;
    }
}
