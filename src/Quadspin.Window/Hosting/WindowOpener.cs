using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>Opens the fixed-size window, smoothed by 4x multisampling where the display offers it.</summary>
internal static class WindowOpener
{
    public const int FALLBACK_RATE = 60;

    /// <summary>Opens the window and sets the frame rate to the display's; gives that rate, or null when no window opens.</summary>
    public static int? Open(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            // Some displays have no multisampled surface: a plain window is better than none.
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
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
