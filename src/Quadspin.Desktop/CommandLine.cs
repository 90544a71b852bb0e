using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quadspin.Engine.Logging;
using Quadspin.Rooms.Client;
using Quadspin.Window;

namespace Quadspin.Desktop;

/// <summary>What the program was asked to do, read once from its command line.</summary>
public sealed record Launch(WindowOptions Window, string? RoomAddress);

/// <summary>
/// The program's command line: the window's options, how it draws, the room address, the log level, --help and
/// --version. <c>--name value</c> and <c>--name=value</c> are the same. A mistake is printed with a
/// pointer to --help and gives exit code 2.
/// </summary>
public sealed class CommandLine
{
    public const int BAD_COMMAND_LINE = 2;

    private static readonly Dictionary<string, LogLevel> LogLevels = new(StringComparer.OrdinalIgnoreCase)
    {
        ["debug"] = LogLevel.Debug,
        ["info"] = LogLevel.Info,
        ["warning"] = LogLevel.Warning,
        ["error"] = LogLevel.Error,
    };

    private static readonly Dictionary<string, DrawingMode> DrawingModes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["auto"] = DrawingMode.Auto,
        ["plain"] = DrawingMode.Plain,
        ["cached"] = DrawingMode.Cached,
    };

    private readonly Option<int?> width = OptionalNumber("--width", "Window width in pixels (default: the last size, or one that fits the screen)", least: 1);
    private readonly Option<int?> height = OptionalNumber("--height", "Window height in pixels", least: 1);
    private readonly Option<int?> scene = OptionalNumber("--scene", "Scene to open: 0 menu, 1 against the computer, 2 two players on one device, 3 online", least: 0);
    private readonly Option<string> title = new("--title")
    {
        Description = "Window title",
        HelpName = "TEXT",
        DefaultValueFactory = _ => WindowOptions.DEFAULT_TITLE,
    };
    private readonly Option<int?> frames = OptionalNumber("--frames", "Close after this many frames", least: 1);
    private readonly Option<string?> screenshot = FilePath("--screenshot",
        $"Save the last frame as a PNG and close (after {WindowOptions.DEFAULT_SCREENSHOT_FRAMES} frames unless --frames says)");
    private readonly Option<string?> exitScreenshot = FilePath("--exit-screenshot", "Save the last frame as a PNG when the window is closed");
    private readonly Option<bool> showFrameTime = new("--show-frame-time")
    {
        Description = "Show the time a frame takes and the frames per second in a corner (F3 switches it)",
    };
    private readonly Option<DrawingMode?> drawing = new("--drawing")
    {
        Description = "How frames are drawn: plain (every shape every frame), cached (what stays put kept in pictures, "
            + "quicker on a software renderer) or auto (cached when the GL renderer draws in software) [default: auto]",
        HelpName = "MODE",
        CustomParser = value => ParseWord(value, DrawingModes),
    };
    private readonly Option<string?> roomAddress = new(RoomSettingsLoader.ADDRESS_OPTION)
    {
        Description = $"Room service to play online through (overrides {RoomSettingsLoader.ADDRESS_VARIABLE} and the settings file)",
        HelpName = "URL",
    };
    private readonly Option<LogLevel?> logLevel = new("--log-level")
    {
        Description = $"Least level of log lines printed to stderr: {string.Join(", ", LogLevels.Keys)} [default: warning]",
        HelpName = "LEVEL",
        CustomParser = value => ParseWord(value, LogLevels),
    };

    private readonly RootCommand command;

    public CommandLine()
    {
        command = new RootCommand("Quadspin: a board game for two, in a window.")
        {
            width, height, scene, title, frames, screenshot, exitScreenshot, showFrameTime, drawing, roomAddress, logLevel,
        };
    }

    /// <summary>Every option the program takes, as typed.</summary>
    public IEnumerable<string> OptionNames => command.Options.Select(o => o.Name);

    /// <summary>
    /// Reads the arguments as <see cref="Read"/> does. A start without any, as a player's usually
    /// is, has nothing to read and does not build the parser, which takes tens of milliseconds.
    /// </summary>
    public static Launch? ReadArguments(IReadOnlyList<string> args, TextWriter? output, TextWriter? error, out int exitCode)
    {
        if (args.Count == 0)
        {
            exitCode = 0;
            return new Launch(new WindowOptions(), RoomAddress: null);
        }
        return new CommandLine().Read(args, output, error, out exitCode);
    }

    /// <summary>
    /// Reads the arguments. Gives the launch to run, or null with the exit code when there is
    /// nothing to run: 0 after printing --help or --version to <paramref name="output"/>, 2 after
    /// printing a mistake to <paramref name="error"/>. A writer left null is the console's own,
    /// taken only when there is something to print: making the console's writers costs a start
    /// several milliseconds.
    /// </summary>
    public Launch? Read(IReadOnlyList<string> args, TextWriter? output, TextWriter? error, out int exitCode)
    {
        // An argument starting with @ is the player's text (a title), never a file to read options from.
        ParseResult result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            error ??= Console.Error;
            foreach (ParseError e in result.Errors)
            {
                error.WriteLine(e.Message);
            }
            error.WriteLine("Run with --help to see every option.");
            exitCode = BAD_COMMAND_LINE;
            return null;
        }
        if (result.Action is not null)
        {
            // --help or --version: print and stop.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error });
            return null;
        }

        exitCode = 0;
        string? shot = result.GetValue(screenshot);
        var window = new WindowOptions
        {
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Scene = result.GetValue(scene),
            Title = result.GetValue(title) ?? WindowOptions.DEFAULT_TITLE,
            Frames = result.GetValue(frames) ?? (shot is null ? null : WindowOptions.DEFAULT_SCREENSHOT_FRAMES),
            ScreenshotPath = shot,
            ExitScreenshotPath = result.GetValue(exitScreenshot),
            LogLevel = result.GetValue(logLevel) ?? LogLevel.Warning,
            ShowFrameTime = result.GetValue(showFrameTime),
            Drawing = result.GetValue(drawing) ?? DrawingMode.Auto,
        };
        return new Launch(window, result.GetValue(roomAddress));
    }

    private static Option<int> Number(string name, string description, int defaultValue, int least) => new(name)
    {
        Description = description,
        HelpName = "N",
        DefaultValueFactory = _ => defaultValue,
        CustomParser = value => ParseNumber(value, least) ?? 0,
    };

    private static Option<int?> OptionalNumber(string name, string description, int least) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = value => ParseNumber(value, least),
    };

    private static Option<string?> FilePath(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "FILE.png",
        CustomParser = value =>
        {
            string path = value.Tokens[0].Value;
            // "--screenshot --frames 3" forgot the path: the next option is not one.
            if (path.Length == 0 || path.StartsWith("--", StringComparison.Ordinal))
            {
                value.AddError($"Bad value for {Name(value)}: '{path}' (a file path)");
            }
            return path;
        },
    };

    private static int? ParseNumber(ArgumentResult value, int least)
    {
        string text = value.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= least)
        {
            return n;
        }
        value.AddError($"Bad value for {Name(value)}: {text} (a whole number of at least {least})");
        return null;
    }

    private static T? ParseWord<T>(ArgumentResult value, Dictionary<string, T> words) where T : struct
    {
        string text = value.Tokens[0].Value;
        if (words.TryGetValue(text, out T word))
        {
            return word;
        }
        value.AddError($"Bad value for {Name(value)}: {text} (one of {string.Join(", ", words.Keys)})");
        return null;
    }

    private static string Name(ArgumentResult value) => (value.Parent as OptionResult)?.Option.Name ?? "an option";
}
