using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Engine.Randomness;
using Quadspin.Engine.Scenes;

namespace Quadspin.Engine.Hosting;

/// <summary>
/// Runs the engine with no window: fixed frame times, injected presses, recorded sound.
/// The same scenes and components as in the window; this is how tests play the game.
/// </summary>
public sealed class HeadlessHost
{
    public const float FRAME_TIME = 1f / 60f;

    private readonly RecordingAudioDevice recorder;

    public HeadlessHost(SceneRegistry scenes, int width = 540, int height = 960, IRandomSource? random = null)
    {
        // The recorder reads the world's clock, which exists once the world does.
        recorder = new RecordingAudioDevice(() => World!.Time.Time);
        World = new World(scenes, recorder, new Screen(width, height), random);
    }

    public World World { get; }

    /// <summary>Names of the clips played so far, in order.</summary>
    public IReadOnlyList<string> Played => recorder.PlayedNames.ToArray();

    public IEnumerable<string> Warnings => World.Log.Warnings;

    public HeadlessHost Load(int scene)
    {
        World.LoadScene(scene);
        return this;
    }

    /// <summary>Steps whole frames of a fixed frame time.</summary>
    public void Step(int frames = 1, float frameTime = FRAME_TIME)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(frameTime);
        }
    }

    /// <summary>Steps frames of <see cref="FRAME_TIME"/> until at least <paramref name="seconds"/> of scaled time have gone.</summary>
    public void RunSeconds(float seconds)
    {
        double until = World.Time.Time + seconds * World.Time.TimeScale - 1e-9;
        while (World.Time.Time < until)
        {
            World.Step(FRAME_TIME);
        }
    }

    /// <summary>A press at a screen point in pixels, played as one frame.</summary>
    public void PressScreen(Vector2 screenPoint)
    {
        World.Pointer.Feed(screenPoint, true);
        World.Step(FRAME_TIME);
    }

    /// <summary>A key press, played as one frame.</summary>
    public void PressKey(Key key)
    {
        World.Keyboard.Press(key);
        World.Step(FRAME_TIME);
    }

    /// <summary>Text typed, played as one frame.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            World.Keyboard.Type(c);
        }
        World.Step(FRAME_TIME);
    }

    /// <summary>A press at a world point, played as one frame.</summary>
    public void PressWorld(Vector2 worldPoint)
    {
        OrthographicCamera camera = World.MainCamera
            ?? throw new InvalidOperationException("The loaded scene has no main camera.");
        PressScreen(camera.WorldToScreen(new Vector3(worldPoint, 0f)));
    }

    /// <summary>A press on the centre of a named shown object.</summary>
    public void Press(string objectName)
    {
        GameObject o = World.Find(objectName) ?? throw new InvalidOperationException($"No object named {objectName}.");
        Vector3 p = o.Transform.Position;
        PressWorld(new Vector2(p.X, p.Y));
    }

    public void Press(GameObject o)
    {
        Vector3 p = o.Transform.Position;
        PressWorld(new Vector2(p.X, p.Y));
    }
}
