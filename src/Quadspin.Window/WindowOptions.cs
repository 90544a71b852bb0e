using System.Globalization;

namespace Quadspin.Window;

/// <summary>
/// How the window is opened, read from the command line:
/// <c>--width N --height N --scene N --title TEXT --frames N --screenshot PATH</c>.
/// <c>--frames N</c> alone closes the window after N frames; with <c>--screenshot PATH</c>
/// the last of those frames is saved as a PNG first (30 frames when no count is given).
/// Without <c>--width</c> and <c>--height</c> the window takes its last remembered place, or fits the screen.
/// An unknown option or a bad value is an error: the caller prints it and exits non-zero.
/// </summary>
public sealed record WindowOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int DEFAULT_SCREENSHOT_FRAMES = 30;

    /// <summary>The window's size; null to take the last one remembered, or else one that fits the screen.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Where the window's top left goes on the desktop; null to centre it.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>Whether to open full screen; null for the last state remembered (windowed the first time).</summary>
    public bool? Fullscreen { get; init; }
    public string Title { get; init; } = "Quadspin";

    /// <summary>The scene to open; null for the caller's default.</summary>
    public int? Scene { get; init; }

    /// <summary>Close after this many frames; null to run until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the last frame before closing; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where to save a PNG of the last frame when the window is asked to close; null for none.</summary>
    public string? ExitScreenshotPath { get; init; }

    public const string USAGE =
        "Options: --width N  --height N  --scene N  --title TEXT  --frames N  --screenshot FILE.png  --exit-screenshot FILE.png";

    /// <summary>Reads the options; on a mistake returns false with a message saying what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out WindowOptions options, out string error)
    {
        options = new WindowOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Count)
            {
                error = IsKnown(name) ? $"{name} needs a value" : $"Unknown option: {name}";
                return false;
            }
            string value = args[++i];
            switch (name)
            {
                case "--width" when PositiveInt(value) is int w:
                    options = options with { Width = w };
                    break;
                case "--height" when PositiveInt(value) is int h:
                    options = options with { Height = h };
                    break;
                case "--scene" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s >= 0:
                    options = options with { Scene = s };
                    break;
                case "--frames" when PositiveInt(value) is int f:
                    options = options with { Frames = f };
                    break;
                case "--title":
                    options = options with { Title = value };
                    break;
                case "--screenshot" when value.Length > 0 && !value.StartsWith("--", StringComparison.Ordinal):
                    options = options with { ScreenshotPath = value };
                    break;
                case "--exit-screenshot" when value.Length > 0 && !value.StartsWith("--", StringComparison.Ordinal):
                    options = options with { ExitScreenshotPath = value };
                    break;
                default:
                    error = IsKnown(name) ? $"Bad value for {name}: {value}" : $"Unknown option: {name}";
                    return false;
            }
        }
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            options = options with { Frames = DEFAULT_SCREENSHOT_FRAMES };
        }

        return true;
    }

    /// <summary>Reads the options, throwing <see cref="ArgumentException"/> on a mistake.</summary>
    public static WindowOptions Parse(IReadOnlyList<string> args) =>
        TryParse(args, out WindowOptions options, out string error) ? options : throw new ArgumentException(error, nameof(args));

    private static bool IsKnown(string name) =>
        name is "--width" or "--height" or "--scene" or "--frames" or "--title" or "--screenshot" or "--exit-screenshot";

    private static int? PositiveInt(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
}
