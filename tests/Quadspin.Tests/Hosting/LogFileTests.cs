using Quadspin.Engine.Logging;
using Quadspin.Window.Hosting;

namespace Quadspin.Tests.Hosting;

/// <summary>The game's log file stays small however long the game runs, and a log that cannot be written stops nothing.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-log-").FullName;

    [Fact]
    public void ALongRunKeepsTheNewestLinesInAFewSmallFiles()
    {
        string path = Path.Combine(folder, "state", "quadspin.log");
        string line = new('x', 1000);
        using (var log = new LogFile(path))
        {
            for (int i = 0; i < 4000; i++)
            {
                log.Write(LogLevel.Info, $"{i} {line}");
            }
            log.Write(LogLevel.Error, "the last line");
        }

        string[] files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(["quadspin.log", "quadspin.log.1", "quadspin.log.2"], files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(folder, "state", f)).Length <= LogFile.MAX_BYTES + 2 * line.Length));
        Assert.EndsWith("Error: the last line", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        // The older file holds the lines just before the newest file's.
        string firstNew = File.ReadAllLines(path)[0];
        string lastOld = File.ReadAllLines(path + ".1")[^1];
        Assert.Equal(Number(lastOld) + 1, Number(firstNew));
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsGivenUpQuietly()
    {
        // A folder stands where the file should be.
        string path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path);
        using var log = new LogFile(path);
        log.Write(LogLevel.Warning, "nobody will read this");
        Assert.True(Directory.Exists(path));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Number(string line) => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
}
