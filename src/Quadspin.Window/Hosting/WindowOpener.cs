using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>Opens the fixed-size window, asking for 4x multisampling (displays without it give a plain window).</summary>
internal static class WindowOpener
{
    public const int FALLBACK_RATE = 60;

    /// <summary>Opens the window and sets the frame rate to the display's; gives that rate, or null when no window opens.</summary>
    public static int? Open(WindowOptions options)
    {
        // raylib crashes when its window system finds no display, so look first.
        if (!DisplayProbe.CanOpen())
        {
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // The display can still refuse the window system's own connection, which this raylib answers with a crash.
        using (WindowStartGuard.Watch())
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        // Escape would close the window at once; the game has its own menu for leaving.
        Raylib.SetExitKey(KeyboardKey.Null);
        int rate = RefreshRate();
        Raylib.SetTargetFPS(rate);
        return rate;
    }

    /// <summary>The display's refresh rate, or 60 where it is not known (as under a virtual display).</summary>
    private static int RefreshRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is > 0 and <= 1000 ? rate : FALLBACK_RATE;
    }
}
