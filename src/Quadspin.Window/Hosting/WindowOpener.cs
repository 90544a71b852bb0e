using System.Numerics;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// Opens the resizable window where it belongs: at the size and place asked for, else where it
/// last was, else at the default size scaled down to fit the monitor and centred on it.
/// </summary>
internal static class WindowOpener
{
    public const int FALLBACK_RATE = 60;
    public const int MIN_WIDTH = 360;
    public const int MIN_HEIGHT = 480;

    // Room left on the monitor for panels and the window's frame.
    private const float MONITOR_SHARE = 0.9f;

    /// <summary>
    /// Opens the window (hidden until placed); gives the display's frame rate and the window's place
    /// out of full screen, or null when no window opens. <paramref name="displayFound"/> runs once a
    /// display answers, just before the window system starts.
    /// </summary>
    public static (int Rate, WindowPlacement Windowed)? Open(WindowOptions options, HostSetup setup, Action? displayFound = null)
    {
        // raylib crashes when its window system finds no display, so look first.
        using IDisposable? display = DisplayProbe.Open();
        if (display is null)
        {
            return null;
        }

        displayFound?.Invoke();

        // No multisampling: the shapes smooth their own edges, and the request costs start time and memory.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        // Elsewhere the window is measured in real pixels already; a Mac measures it in points
        // and would stretch a point-sized picture, so there the frame is drawn at the screen's density.
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width ?? WindowOptions.DEFAULT_WIDTH, options.Height ?? WindowOptions.DEFAULT_HEIGHT, options.Title);
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        // Escape would close the window at once; the game has its own menu for leaving.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowPlacement windowed = Place(options, setup.LastPlacement.GetAwaiter().GetResult());
        if (setup.Icon is WindowIcon icon)
        {
            SetIcon(icon);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        int rate = RefreshRate();
        Raylib.SetTargetFPS(rate);
        return (rate, windowed);
    }

    /// <summary>
    /// The size the window will most likely open at, before the monitor is known: the one asked
    /// for, else the one remembered, else the default.
    /// </summary>
    public static (int Width, int Height) ExpectedSize(WindowOptions options, WindowPlacement? last)
    {
        (int width, int height) = Remembered(options, last) is WindowPlacement remembered
            ? (remembered.Width, remembered.Height)
            : (options.Width ?? WindowOptions.DEFAULT_WIDTH, options.Height ?? WindowOptions.DEFAULT_HEIGHT);
        return (Math.Max(width, MIN_WIDTH), Math.Max(height, MIN_HEIGHT));
    }

    // A size asked for wins, and a run of a set number of frames (a screenshot) does not depend on
    // where the player left the window.
    private static WindowPlacement? Remembered(WindowOptions options, WindowPlacement? last) =>
        options.Width is not null || options.Height is not null || options.Frames is not null ? null : last;

    private static WindowPlacement Place(WindowOptions options, WindowPlacement? last)
    {
        bool asked = options.Width is not null || options.Height is not null;
        WindowPlacement? remembered = Remembered(options, last);
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);

        (int width, int height) = asked
            ? (options.Width ?? WindowOptions.DEFAULT_WIDTH, options.Height ?? WindowOptions.DEFAULT_HEIGHT)
            : remembered is not null ? Within(remembered, monitorWidth, monitorHeight) : Fitted(monitorWidth, monitorHeight, ContentScale());
        width = Math.Max(width, MIN_WIDTH);
        height = Math.Max(height, MIN_HEIGHT);
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        Raylib.SetWindowSize(width, height);

        int x = (int)origin.X + Math.Max(0, (monitorWidth - width) / 2);
        int y = (int)origin.Y + Math.Max(0, (monitorHeight - height) / 2);
        if (options.X is int ax && options.Y is int ay)
        {
            (x, y) = (ax, ay);
        }
        else if (remembered is not null && OnSomeMonitor(remembered))
        {
            (x, y) = (remembered.X, remembered.Y);
        }
        Raylib.SetWindowPosition(x, y);

        bool fullscreen = options.Fullscreen ?? remembered?.Fullscreen ?? false;
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        return new WindowPlacement(width, height, x, y, fullscreen);
    }

    /// <summary>
    /// The default size at the screen's scale (twice as many pixels on a 2x screen), scaled down,
    /// keeping its shape, where the monitor is smaller.
    /// </summary>
    internal static (int Width, int Height) Fitted(int monitorWidth, int monitorHeight, float contentScale)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (WindowOptions.DEFAULT_WIDTH, WindowOptions.DEFAULT_HEIGHT);
        }

        float scale = MathF.Min(contentScale, MathF.Min(
            MONITOR_SHARE * monitorWidth / WindowOptions.DEFAULT_WIDTH,
            MONITOR_SHARE * monitorHeight / WindowOptions.DEFAULT_HEIGHT));
        return ((int)MathF.Round(WindowOptions.DEFAULT_WIDTH * scale), (int)MathF.Round(WindowOptions.DEFAULT_HEIGHT * scale));
    }

    // A window left on a larger monitor than this one is made to fit this one.
    private static (int Width, int Height) Within(WindowPlacement p, int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Min(p.Width, monitorWidth) : p.Width, monitorHeight > 0 ? Math.Min(p.Height, monitorHeight) : p.Height);

    // How many window units the desktop gives a point of text (1, or 2 on a 2x screen); 1 on a Mac, which counts in points.
    private static float ContentScale()
    {
        if (OperatingSystem.IsMacOS())
        {
            return 1f;
        }

        Vector2 dpi = Raylib.GetWindowScaleDPI();
        return dpi.X is >= 1f and <= 4f ? dpi.X : 1f;
    }

    // A monitor unplugged since last time must not leave the window out of sight.
    private static bool OnSomeMonitor(WindowPlacement p)
    {
        int cx = p.X + p.Width / 2;
        int cy = p.Y + p.Height / 2;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 o = Raylib.GetMonitorPosition(m);
            if (cx >= o.X && cy >= o.Y && cx < o.X + Raylib.GetMonitorWidth(m) && cy < o.Y + Raylib.GetMonitorHeight(m))
            {
                return true;
            }
        }
        return false;
    }

    private static void SetIcon(WindowIcon icon)
    {
        Image image = Raylib.LoadImageFromMemory(".png", icon.Png);
        if (Raylib.IsImageValid(image))
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    /// <summary>The display's refresh rate, or 60 where it is not known (as under a virtual display).</summary>
    private static int RefreshRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is > 0 and <= 1000 ? rate : FALLBACK_RATE;
    }
}
