using Quadspin.Engine.Logging;

namespace Quadspin.Window;

/// <summary>
/// How the window is opened, as the program read it from its command line. <see cref="Frames"/>
/// alone closes the window after that many frames; with <see cref="ScreenshotPath"/> the last of
/// those frames is saved as a PNG first. Without a width and height the window takes its last
/// remembered place, or fits the screen.
/// </summary>
public sealed record WindowOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int DEFAULT_SCREENSHOT_FRAMES = 30;
    public const string DEFAULT_TITLE = "Quadspin";

    /// <summary>The window's size; null to take the last one remembered, or else one that fits the screen.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Where the window's top left goes on the desktop; null to centre it.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>Whether to open full screen; null for the last state remembered (windowed the first time).</summary>
    public bool? Fullscreen { get; init; }

    public string Title { get; init; } = DEFAULT_TITLE;

    /// <summary>The scene to open; null for the caller's default.</summary>
    public int? Scene { get; init; }

    /// <summary>Close after this many frames; null to run until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the last frame before closing; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where to save a PNG of the last frame when the window is asked to close; null for none.</summary>
    public string? ExitScreenshotPath { get; init; }

    /// <summary>Whether the frame-time readout shows from the start (F3 switches it).</summary>
    public bool ShowFrameTime { get; init; }

    /// <summary>How frames are drawn: plainly, through the picture cache, or (the default) by what the GL renderer is.</summary>
    public DrawingMode Drawing { get; init; } = DrawingMode.Auto;

    /// <summary>The least level of the log entries printed to stderr; every entry goes to the log file.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Warning;
}
