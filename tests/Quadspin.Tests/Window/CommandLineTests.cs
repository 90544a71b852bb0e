using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>The real executable when it cannot open a window or is given a bad command line: a clear message, never a crash.</summary>
[Collection(WindowCollection.NAME)]
public class CommandLineTests
{
    [Theory]
    // display, arguments, exit code, what stderr says
    [InlineData(":1999", new string[0], 1, "window could not be opened")]
    [InlineData("", new string[0], 1, "window could not be opened")]
    [InlineData(":1999", new[] { "--scene", "9" }, 2, "no scene 9")]
    [InlineData(":1999", new[] { "--width", "wide" }, 2, "Bad value for --width")]
    [InlineData(":1999", new[] { "--fullscreen", "1" }, 2, "Unknown option")]
    public void BadStartsEndCleanly(string display, string[] args, int exitCode, string message)
    {
        (int code, string _, string? stderr) = ToolRunner.Run(GameExecutable.DotnetHost, [GameExecutable.Path, .. args],
            new Dictionary<string, string> { ["DISPLAY"] = display }, TimeSpan.FromSeconds(60));
        Assert.Equal(exitCode, code);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
    }
}
