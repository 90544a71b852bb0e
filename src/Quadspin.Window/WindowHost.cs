using Quadspin.Engine.Audio;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Scenes;
using Quadspin.Window.Audio;
using Quadspin.Window.Drawing;
using Quadspin.Window.Hosting;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window;

/// <summary>
/// Runs a world in a native window: opens it, loads the first scene, then each frame feeds the
/// pointer, steps the world by the real frame time and draws what it holds. Returns the exit code.
/// </summary>
public static class WindowHost
{
    /// <summary>Longest step the world takes in one frame, so a stall does not jump the game ahead.</summary>
    public const float LONGEST_FRAME = 0.1f;

    /// <summary>Told where each frame's phases end; null (the default) in the game.</summary>
    public static IFrameMeter? Meter { get; set; }

    /// <summary>Reads the command line and runs; a bad command line prints what was wrong and gives 2.</summary>
    public static int Main(IReadOnlyList<string> args, SceneRegistry scenes, int defaultScene, Action<World>? configure = null)
    {
        if (WindowOptions.TryParse(args, out WindowOptions options, out string error))
        {
            return Run(scenes, defaultScene, options, configure);
        }

        Console.Error.WriteLine(error);
        Console.Error.WriteLine(WindowOptions.USAGE);
        return 2;
    }

    /// <summary>
    /// Runs until the window is closed or the program is told to stop by a signal (0), or for <see cref="WindowOptions.Frames"/> frames when given
    /// (0, or 1 when the screenshot could not be saved). Gives 1 when no window can be opened and 2 for
    /// an unknown scene. <paramref name="configure"/> sees the world before the first scene is loaded.
    /// </summary>
    public static int Run(SceneRegistry scenes, int defaultScene, WindowOptions options, Action<World>? configure = null)
    {
        int scene = options.Scene ?? defaultScene;
        if (!scenes.Contains(scene))
        {
            Console.Error.WriteLine($"There is no scene {scene}");
            return 2;
        }
        if (WindowOpener.Open(options) is not int rate)
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?)");
            return 1;
        }
        var world = new World(scenes, new SilentAudioDevice(), new Screen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        world.Log.Sink = entry => Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
        IAudioDevice audio = RaylibAudioDevice.Open(world.Log);
        world.Audio = audio;
        var fonts = new FontCache(world.Log);
        try
        {
            configure?.Invoke(world);
            world.LoadScene(scene);
            using var canvas = new SupersampledCanvas(world.Screen.Width, world.Screen.Height);
            return Loop(world, new SceneDrawer(fonts), canvas, options, 1f / rate);
        }
        finally
        {
            world.Shutdown();
            (audio as IDisposable)?.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(World world, SceneDrawer drawer, SupersampledCanvas canvas, WindowOptions options, float nominal)
    {
        var pointer = new PointerReader();
        using var closeSignal = new CloseSignal();
        int frame = 0;
        while (true)
        {
            // A close request still gets one last frame, so that it can be saved.
            bool closing = Raylib.WindowShouldClose() || closeSignal.Requested;
            float seconds = Raylib.GetFrameTime();
            if (seconds <= 0f)
            {
                seconds = nominal;
            }

            Meter?.FrameStarted();
            pointer.Feed(world.Pointer);
            world.Step(Math.Min(seconds, LONGEST_FRAME));
            Meter?.Updated();

            Raylib.BeginDrawing();
            canvas.Begin();
            drawer.Draw(world, canvas.Scale);
            canvas.End(world.Screen.Width, world.Screen.Height);
            Meter?.Drawn();
            frame++;
            bool outOfFrames = options.Frames is int frames && frame >= frames;
            string? path = outOfFrames ? options.ScreenshotPath : closing ? options.ExitScreenshotPath : null;
            bool saved = true;
            if (path is not null)
            {
                saved = ScreenCapture.SavePng(path);
                if (!saved)
                {
                    world.Log.Error($"The screenshot could not be saved to {path}");
                }
            }
            Raylib.EndDrawing();
            Meter?.Presented();
            if (outOfFrames || closing)
            {
                return saved ? 0 : 1;
            }
        }
    }
}
