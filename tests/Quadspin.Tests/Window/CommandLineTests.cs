using System.Reflection;
using Quadspin.Desktop;
using Quadspin.Engine.Logging;
using Quadspin.Rooms.Client;
using Quadspin.Tests.WindowTesting;
using Quadspin.Window;

namespace Quadspin.Tests.Window;

/// <summary>
/// The program's command line: read once, both option forms alike, every option listed, and the
/// real executable when it cannot open a window or is given a bad command line: a clear message, never a crash.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class CommandLineTests : IDisposable
{
    private const string ADDRESS = "http://127.0.0.1:7003";

    private readonly SettingsFolder settings = new();

    public static TheoryData<string[], WindowOptions> WindowCases => new()
    {
        { [], new WindowOptions() },
        {
            ["--width", "720", "--height=1280", "--scene", "2", "--title", "Two of us"],
            new WindowOptions { Width = 720, Height = 1280, Scene = 2, Title = "Two of us" }
        },
        // A screenshot alone closes after the default count of frames; --frames says otherwise.
        { ["--screenshot", "a.png"], new WindowOptions { ScreenshotPath = "a.png", Frames = WindowOptions.DEFAULT_SCREENSHOT_FRAMES } },
        { ["--screenshot=a.png", "--frames", "400"], new WindowOptions { ScreenshotPath = "a.png", Frames = 400 } },
        { ["--frames", "5", "--exit-screenshot", "end.png"], new WindowOptions { Frames = 5, ExitScreenshotPath = "end.png" } },
        // A title is the player's text, even one that starts with @.
        { ["--title", "@home"], new WindowOptions { Title = "@home" } },
        { ["--log-level", "DEBUG"], new WindowOptions { LogLevel = LogLevel.Debug } },
        { ["--log-level=warning"], new WindowOptions { LogLevel = LogLevel.Warning } },
        { ["--show-frame-time", "--scene", "1"], new WindowOptions { ShowFrameTime = true, Scene = 1 } },
        { ["--drawing", "plain"], new WindowOptions { Drawing = DrawingMode.Plain } },
        { ["--drawing=CACHED"], new WindowOptions { Drawing = DrawingMode.Cached } },
        { ["--drawing", "auto", "--scene", "2"], new WindowOptions { Drawing = DrawingMode.Auto, Scene = 2 } },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void WindowOptionsAreReadIntoTheRecordTheWindowIsOpenedWith(string[] args, WindowOptions expected)
    {
        Launch launch = Read(args, out int code, out string _, out string error);

        Assert.Equal((0, ""), (code, error));
        Assert.Equal(expected, launch.Window);
        Assert.Null(launch.RoomAddress);
    }

    [Fact]
    public void AStartWithoutArgumentsGetsWhatTheParserWouldGive()
    {
        Launch? parsed = new CommandLine().Read([], TextWriter.Null, TextWriter.Null, out int parsedCode);
        Launch? skipped = CommandLine.ReadArguments([], TextWriter.Null, TextWriter.Null, out int skippedCode);

        Assert.Equal((parsedCode, parsed), (skippedCode, skipped));
    }

    [Theory]
    [InlineData("--room-address", ADDRESS)]
    [InlineData("--room-address=" + ADDRESS)]
    [InlineData("--scene", "3", "--room-address=" + ADDRESS, "--width", "600")]
    public void BothFormsOfTheRoomAddressGiveTheSettingsThatAddress(params string[] args)
    {
        Launch launch = Read(args, out int code, out string _, out string error);
        var warnings = new List<string>();
        // The variable loses to the option; the file (written on first use) to both.
        var environment = new Dictionary<string, string?>
        {
            [SettingsFolder.VARIABLE] = settings.Path,
            [RoomSettingsLoader.ADDRESS_VARIABLE] = "http://127.0.0.1:7004",
        };

        RoomSettings rooms = RoomSettingsLoader.Load(launch.RoomAddress, environment.GetValueOrDefault, warnings.Add);

        Assert.Equal((0, ""), (code, error));
        Assert.Equal(ADDRESS, rooms.ServiceAddress);
        Assert.Empty(warnings);
        Assert.True(File.Exists(RoomSettingsLoader.SettingsPath(environment.GetValueOrDefault)));
    }

    [Theory]
    // arguments, what the message names
    [InlineData(new[] { "--width", "wide" }, "Bad value for --width: wide")]
    [InlineData(new[] { "--height=0" }, "Bad value for --height: 0")]
    [InlineData(new[] { "--scene", "-1" }, "Bad value for --scene: -1")]
    [InlineData(new[] { "--frames", "2.5" }, "Bad value for --frames: 2.5")]
    [InlineData(new[] { "--log-level", "loud" }, "Bad value for --log-level: loud")]
    [InlineData(new[] { "--drawing", "fast" }, "Bad value for --drawing: fast (one of auto, plain, cached)")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "Bad value for --screenshot")]
    [InlineData(new[] { "--width" }, "--width")]
    [InlineData(new[] { "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "stray" }, "stray")]
    public void AMistakeIsNamedAndGivesExitCodeTwo(string[] args, string message)
    {
        Assert.Null(new CommandLine().Read(args, TextWriter.Null, Capture(out StringWriter error), out int code));

        Assert.Equal(CommandLine.BAD_COMMAND_LINE, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("--help", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var commandLine = new CommandLine();
        Assert.Null(commandLine.Read(["--help"], Capture(out StringWriter output), TextWriter.Null, out int code));

        Assert.Equal(0, code);
        string[] expected =
        [
            "--width", "--height", "--scene", "--title", "--frames", "--screenshot", "--exit-screenshot",
            "--show-frame-time", "--drawing", "--room-address", "--log-level", "--help", "--version",
        ];
        Assert.Equal(expected.Order(), commandLine.OptionNames.Order());
        foreach (string name in expected)
        {
            Assert.Matches($@"(^|[\s,]){name}(\s|$)", output.ToString());
        }
    }

    [Theory]
    // display, arguments, exit code, what stderr says
    [InlineData(":1999", new string[0], 1, "window could not be opened")]
    [InlineData("", new string[0], 1, "window could not be opened")]
    [InlineData(":1999", new[] { "--scene", "9" }, 2, "no scene 9")]
    [InlineData(":1999", new[] { "--width", "wide" }, 2, "Bad value for --width")]
    [InlineData(":1999", new[] { "--fullscreen", "1" }, 2, "Unrecognized command or argument '--fullscreen'")]
    // The address option's second form reaches the room settings, and no longer stops the program.
    [InlineData(":1999", new[] { "--room-address=ftp://127.0.0.1" }, 1, "Ignoring room address from --room-address: 'ftp://127.0.0.1'")]
    public void BadStartsEndCleanly(string display, string[] args, int exitCode, string message)
    {
        (int code, string _, string? stderr) = GameExecutable.Run(args, new Dictionary<string, string> { ["DISPLAY"] = display });
        Assert.Equal(exitCode, code);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutOpenGlTheGameSaysWhatIsMissingInOneLineAndExitsWithCodeOne()
    {
        using var own = new SettingsFolder();
        string script = HiddenLibraries.Script(own.Path, "libGLX.so.0", "libGL.so.1", "libGL.so");
        (int code, string _, string stderr) = ToolRunner.Run(script, [],
            own.Around(new Dictionary<string, string> { ["DISPLAY"] = ":1999" }), TimeSpan.FromSeconds(60));

        string[] printed = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.True(printed.Length == 1 && printed[0].Contains("OpenGL is not installed", StringComparison.Ordinal), stderr);
    }

    [Fact]
    public void TheExecutablePrintsItsHelpAndVersionWithoutOpeningAWindow()
    {
        var noDisplay = new Dictionary<string, string> { ["DISPLAY"] = ":1999" };
        (int helpCode, string help, string _) = GameExecutable.Run(["--help"], noDisplay);
        (int versionCode, string version, string _) = GameExecutable.Run(["--version"], noDisplay);

        Assert.Equal((0, 0), (helpCode, versionCode));
        foreach (string name in new CommandLine().OptionNames)
        {
            Assert.Contains(name, help, StringComparison.Ordinal);
        }
        string built = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(built, version.Trim());
    }

    public void Dispose() => settings.Dispose();

    private static Launch Read(string[] args, out int code, out string output, out string error)
    {
        Launch? launch = new CommandLine().Read(args, Capture(out StringWriter o), Capture(out StringWriter e), out code);
        (output, error) = (o.ToString(), e.ToString());
        Assert.True(launch is not null, error);
        return launch;
    }

    private static StringWriter Capture(out StringWriter writer) => writer = new StringWriter();
}
