/*
 * Runs small scenes in a HeadlessHost to check when a load takes effect, what survives it, in
 * which order components are called, and who receives a press. Each test registers its scenes as
 * builder functions, loads one and steps frames by hand. A load asked for during a frame waits for
 * the end of that frame, so several tests look at the world both before and after that point. The
 * last test checks how the camera converts between pixels and world units.
 */
using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Controls;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Picking;
using Quadspin.Engine.Scenes;

namespace Quadspin.Tests.Engine;

public class SceneLoadTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// The list is shared by all probes, so it shows the order of calls across objects. Being
        /// static it outlives a test and has to be cleared before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Scenes set the label after AddComponent returns, yet "keeper awake" is expected, so
        /// Awake must run later than AddComponent.
        /// </summary>
        public string Label { get; set; } = "";

        protected override void Awake() => Calls.Add(Label + " awake");
        protected override void OnEnable() => Calls.Add(Label + " enable");
        protected override void Start() => Calls.Add(Label + " start");
        protected override void OnDisable() => Calls.Add(Label + " disable");
        protected override void OnDestroy() => Calls.Add(Label + " destroy");
    }

    private sealed class Clicker : Component
    {
        public int Taps { get; private set; }

        protected override void Update()
        {
            // Counts only presses that get past the controls to the world's pointer.
            if (World.Pointer.PressedThisFrame)
            {
                Taps++;
            }
        }
    }

    private static void Camera(World w)
    {
        GameObject cam = w.CreateObject("camera");
        // The size is half the visible height, so the view is 20 units high.
        cam.AddComponent<OrthographicCamera>().OrthographicSize = 10f;
    }

    [Fact]
    public void ALoadIsAnnouncedOnceTheScenesFirstFrameHasRun()
    {
        var started = new List<string>();
        SceneRegistry scenes = new SceneRegistry()
            .Add(0, w => w.CreateObject("zero"))
            .Add(1, w => w.CreateObject("one"));
        var host = new HeadlessHost(scenes);
        host.World.Log.Sink = e => started.Add(e.Message);

        host.Load(0);
        // Loading by itself announces nothing; a frame has to run first.
        Assert.Empty(started);
        host.Step();
        Assert.Equal(["scene loaded 0"], started);

        // Asked for mid-frame, the load happens at the frame's end and is announced after the next frame.
        host.World.CreateObject("switch").AddComponent<LoadOnUpdate>().Scene = 1;
        host.Step();
        Assert.Equal(1, host.World.CurrentScene);
        Assert.Equal(["scene loaded 0"], started);
        // The first frame announces scene 1 and the second shows that it is not announced again.
        // The switch object went with scene 0, so it asks for no further load.
        host.Step(2);
        Assert.Equal(["scene loaded 0", "scene loaded 1"], started);
        Assert.All(host.World.Log.Entries, e => Assert.Equal(LogLevel.Debug, e.Level));
    }

    private sealed class LoadOnUpdate : Component
    {
        public int Scene { get; set; }

        /// <summary>
        /// Asks again in every frame the object lives, so the object must not survive the load it
        /// causes.
        /// </summary>
        protected override void Update() => World.LoadScene(Scene);
    }

    [Fact]
    public void LoadingReplacesEverythingButSurvivors()
    {
        Probe.Calls.Clear();
        SceneRegistry scenes = new SceneRegistry()
            .Add(0, w =>
            {
                GameObject keep = w.CreateObject("keeper");
                keep.AddComponent<Probe>().Label = "keeper";
                keep.DontDestroyOnLoad();
                w.CreateObject("first only").AddComponent<Probe>().Label = "first";
            })
            .Add(1, w => w.CreateObject("second only").AddComponent<Probe>().Label = "second");
        var host = new HeadlessHost(scenes);
        host.Load(0);
        host.Step();
        // This load is asked for between frames; the step after it also gives the second scene's
        // probe its Start.
        host.World.LoadScene(1);
        host.Step();

        Assert.NotNull(host.World.Find("keeper"));
        Assert.Null(host.World.Find("first only"));
        Assert.NotNull(host.World.Find("second only"));
        // Within a scene, awake and enable run for all objects before the first start. The old
        // scene is disabled and destroyed before the new one wakes, and the keeper gets no second
        // round of calls.
        Assert.Equal(
            ["keeper awake", "keeper enable", "first awake", "first enable", "keeper start", "first start",
             "first disable", "first destroy", "second awake", "second enable", "second start"],
            Probe.Calls);
    }

    [Fact]
    public void LoadAskedDuringAFrameHappensAtItsEnd()
    {
        SceneRegistry scenes = new SceneRegistry()
            .Add(0, w => w.CreateObject("zero"))
            .Add(1, w => w.CreateObject("one"));
        var host = new HeadlessHost(scenes);
        host.Load(0);
        GameObject asker = host.World.CreateObject("asker");
        // The button has to outlive scene 0, as its own handler asks for the load that removes
        // that scene.
        asker.DontDestroyOnLoad();
        Button button = asker.AddComponent<Button>();
        Camera(host.World);
        button.Bind(() =>
        {
            host.World.LoadScene(1);
            // Inside the handler the old scene must still be whole, because the load has only been
            // asked for.
            Assert.NotNull(host.World.Find("zero"));
        });
        // No Step follows, since PressWorld runs the frame itself and the scenes have been swapped
        // when it returns.
        host.PressWorld(Vector2.Zero);
        Assert.Null(host.World.Find("zero"));
        Assert.NotNull(host.World.Find("one"));
    }

    [Fact]
    public void AShownControlTakesThePressAndTheBoardUnderItDoesNot()
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, w =>
        {
            Camera(w);
            w.CreateObject("board").AddComponent<Clicker>();
            GameObject b = w.CreateObject("button");
            // Puts the button nearer the viewer than the target, which lies under it and reaches
            // further out.
            b.Transform.Position = new Vector3(0f, 0f, -5f);
            b.AddComponent<Button>().Size = new Vector2(2f, 2f);
            GameObject target = w.CreateObject("target");
            target.AddComponent<BoxHitArea>().Size = new Vector2(10f, 10f);
        }));
        host.Load(0);
        host.Step();
        int pressed = 0;
        Button button = host.World.FindComponent<Button>()!;
        button.Bind(() => pressed++);
        Clicker board = host.World.FindComponent<Clicker>()!;

        host.PressWorld(Vector2.Zero);
        Assert.Equal((1, 0), (pressed, board.Taps));

        // A disabled but visible button still takes the press: neither its handler nor the board
        // sees it.
        button.Interactable = false;
        host.PressWorld(Vector2.Zero);
        Assert.Equal((1, 0), (pressed, board.Taps));

        // Once hidden, the button no longer blocks, and the same press reaches the board.
        button.GameObject.SetActive(false);
        host.PressWorld(Vector2.Zero);
        Assert.Equal((1, 1), (pressed, board.Taps));

        // A press beside the control reaches the board.
        button.GameObject.SetActive(true);
        // x = 4 is outside the button, which ends at 1, but still inside the target, which ends at
        // 5.
        host.PressWorld(new Vector2(4f, 0f));
        Assert.Equal((1, 2), (pressed, board.Taps));
    }

    [Fact]
    public void ScreenAndWorldPointsConvertBothWays()
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, Camera), 400, 800);
        host.Load(0);
        OrthographicCamera cam = host.World.MainCamera!;
        // 800 pixels show 20 units, so one unit is 40 pixels, and the middle of the screen is the
        // world's origin. Screen y grows downwards and world y upwards: pixel (300, 600) is 100
        // right and 200 below the middle, which gives (2.5, -5).
        Assert.Equal(new Vector3(0f, 0f, 0f), cam.ScreenToWorld(new Vector2(200f, 400f)));
        Assert.Equal(new Vector3(-5f, 10f, 0f), cam.ScreenToWorld(new Vector2(0f, 0f)));
        Assert.Equal(new Vector2(300f, 600f), cam.WorldToScreen(new Vector3(2.5f, -5f, 0f)));
    }
}
