using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Scenes;
using Quadspin.Window.Audio;
using Quadspin.Window.Drawing;
using Quadspin.Window.Drawing.Cache;
using Quadspin.Window.Hosting;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window;

/// <summary>
/// Runs a world in a native window: opens it, loads the first scene, then each frame feeds the
/// pointer and keys, follows the window's size, steps the world by the real frame time and draws
/// what it holds. Returns the exit code.
/// </summary>
public static class WindowHost
{
    /// <summary>Longest step the world takes in one frame, so a stall does not jump the game ahead.</summary>
    public const float LONGEST_FRAME = 0.1f;

    /// <summary>Exit code of a run ended by an error in the game.</summary>
    public const int FAILED = 3;

    /// <summary>The log line written once the first frame is on the screen.</summary>
    public const string FIRST_FRAME_SHOWN = "First frame shown";

    /// <summary>Told where each frame's phases end; null (the default) in the game.</summary>
    public static IFrameMeter? Meter { get; set; }

    /// <summary>
    /// Runs until the window is closed or the program is told to stop by a signal (0), or for <see cref="WindowOptions.Frames"/> frames when given
    /// (0, or 1 when the screenshot could not be saved). Gives 1 when no window can be opened, 2 for
    /// an unknown scene and <see cref="FAILED"/> when the game fails (written to the log file, one line on the console).
    /// <paramref name="configure"/> sees the world before the first scene is loaded; both run on a
    /// worker thread while the window opens, and the main thread takes the world over once they are done.
    /// </summary>
    public static int Run(SceneRegistry scenes, int defaultScene, WindowOptions options, Action<World>? configure = null, HostSetup? setup = null)
    {
        setup ??= new HostSetup();
        int scene = options.Scene ?? defaultScene;
        if (!scenes.Contains(scene))
        {
            Console.Error.WriteLine($"There is no scene {scene}");
            return 2;
        }

        // From the start, so that a stop asked for while the window opens still ends the run normally.
        using var closeSignal = new CloseSignal();
        using LogFile? file = setup.LogPath is string logPath ? new LogFile(logPath) : null;
        RaylibLog.SendTo(file is null ? null : file.Write);
        // An error on another thread (a network task) ends the process; the log keeps what it was.
        UnhandledExceptionEventHandler? lastWords = file is null ? null
            : (_, e) => file.Write(LogLevel.Error, $"The game stopped after an error: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += lastWords;
        AlsaQuiet.Silence();
        var log = new Log
        {
            Sink = entry =>
            {
                file?.Write(entry.Level, entry.Message);
                if (entry.Level >= options.LogLevel)
                {
                    Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
                }
            },
        };
        Screen Expected()
        {
            (int width, int height) = WindowOpener.ExpectedSize(options, setup.LastPlacement.GetAwaiter().GetResult());
            return new Screen(width, height);
        }

        if (SystemLibraries.MissingOpenGl() is string missing)
        {
            Console.Error.WriteLine("The window could not be opened: " + missing);
            return 1;
        }

        // Made while the window opens, once a display has answered.
        Task<WorldStart>? starting = null;
        if (WindowOpener.Open(options, setup, () => starting = WorldStart.Begin(scenes, scene, Expected, log, configure))
            is not (int rate, WindowPlacement windowed))
        {
            starting?.GetAwaiter().GetResult().Close();
            Console.Error.WriteLine("The window could not be opened (is there a display?)");
            return 1;
        }
        // The log is the world's from here: nothing else writes to it until the world is made.
        WorldStart started = starting!.GetAwaiter().GetResult();
        // Where the window opened at another size than expected (fitted to its monitor), the
        // first frame gives the world its size and the scene lays itself out again.
        World world = started.World;
        var sticky = StickyMouseButtons.TurnOn(WindowOpener.MIN_WIDTH, WindowOpener.MIN_HEIGHT);
        if (sticky is null)
        {
            log.Info("Clicks are read once a frame: the window system's button record was not found");
        }
        FontCache fonts = started.Fonts;
        var shader = new EdgeShader(world.Log);
        var choice = DrawerChoice.Of(options.Drawing, GlRenderer.Name());
        world.Log.Debug(choice.Why);
        IFrameDrawer drawer = choice.Cached ? new CachedDrawer(fonts, shader) : new PlainDrawer(fonts, shader);
        var window = new WindowState(options, setup, windowed);
        try
        {
            started.ThrowIfFailed();
            var readout = new FrameTimeReadout(fonts, options.ShowFrameTime);
            return Loop(world, drawer, readout, new PointerReader(sticky), window, closeSignal, options, 1f / rate);
        }
        catch (Exception e)
        {
            file?.Write(LogLevel.Error, $"The game stopped after an error: {e}");
            string where = file is null ? "" : $" (details in {file.Path})";
            Console.Error.WriteLine($"Quadspin stopped after an error: {e.Message}{where}");
            return FAILED;
        }
        finally
        {
            window.Report();
            started.Close();
            drawer.Dispose();
            shader.Dispose();
            Raylib.CloseWindow();
            RaylibLog.SendTo(null);
            AppDomain.CurrentDomain.UnhandledException -= lastWords;
        }
    }

    private static int Loop(World world, IFrameDrawer drawer, FrameTimeReadout readout, PointerReader pointer, WindowState window,
        CloseSignal closeSignal, WindowOptions options, float nominal)
    {
        int frame = 0;
        while (true)
        {
            // A close request still gets one last frame, so that it can be saved.
            // The close button goes to the game when it holds it (it asks the player first); a signal never does.
            bool closeAsked = Raylib.WindowShouldClose();
            bool held = closeAsked && (world.HoldsClose?.Invoke() ?? false);
            if (held)
            {
                world.Log.Debug("close held");
            }
            bool closing = (closeAsked && !held) || closeSignal.Requested || world.QuitRequested;
            float seconds = Raylib.GetFrameTime();
            if (seconds <= 0f)
            {
                seconds = nominal;
            }

            Meter?.FrameStarted();
            readout.Count(seconds);
            (bool fullscreen, bool frameTime) = KeyReader.Feed(world.Keyboard);
            if (fullscreen)
            {
                window.ToggleFullscreen();
            }
            if (frameTime)
            {
                readout.Toggle();
                world.Log.Debug(readout.Shown ? "frame time shown" : "frame time hidden");
            }

            pointer.Feed(world.Pointer);
            window.Follow(world);
            world.Step(Math.Min(seconds, LONGEST_FRAME));
            window.ShowTitle(world.Title);
            Meter?.Updated();

            Raylib.BeginDrawing();
            FrameDrawing.Begin(window.PixelDensity);
            drawer.Draw(world, window.PixelDensity);
            readout.Draw(window.PixelDensity);
            FrameDrawing.End(window.PixelDensity);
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
            if (frame == 1)
            {
                // Where the start ends: the log's stamp tells how long it took.
                world.Log.Debug(FIRST_FRAME_SHOWN);
            }
            if (outOfFrames || closing)
            {
                return saved ? 0 : 1;
            }
        }
    }
}
