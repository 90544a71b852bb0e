using System.Globalization;

namespace Quadspin.StartBench;

/// <summary>
/// Start cost of the game against a bare raylib window: runs them by turns, pair after pair, each
/// drawing three frames and closing, and prints the medians and their ratio. Needs a display (run it
/// under Xvfb) and a Release build of the game. <c>--pairs N</c> (9); <c>--game PATH</c> the game's
/// Quadspin.dll; <c>--msaa</c> compares the bare window with and without the multisampling request
/// instead. <c>bare [--msaa]</c> is the baseline program itself.
/// </summary>
public static class Program
{
    private const string DEFAULT_GAME = "src/Quadspin.Desktop/bin/Release/net10.0/Quadspin.dll";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare")
        {
            return BareWindow.Run(multisampling: args.Contains("--msaa"));
        }

        int pairs = IntOption(args, "--pairs", 9);
        string game = Option(args, "--game") ?? DEFAULT_GAME;
        string self = typeof(Program).Assembly.Location;
        string[] bare = ["dotnet", self, "bare"];
        string[] other = args.Contains("--msaa") ? ["dotnet", self, "bare", "--msaa"] : ["dotnet", game, "--frames", "3"];
        string otherName = args.Contains("--msaa") ? "bare window asking for 4x multisampling" : "game (--frames 3)";
        if (!args.Contains("--msaa") && !File.Exists(game))
        {
            Console.Error.WriteLine($"No game at {game}: build it with 'dotnet build -c Release src/Quadspin.Desktop'");
            return 2;
        }

        // The game's settings go to a folder of the run's own, never the player's.
        string settings = Directory.CreateTempSubdirectory("quadspin-start-").FullName;
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = settings };
        try
        {
            // One of each first, so disk caches and the JIT's files are warm for both.
            TimedRun.Of(bare, environment);
            TimedRun.Of(other, environment);
            var baseRuns = new List<TimedRun>();
            var otherRuns = new List<TimedRun>();
            int failures = 0;
            for (int i = 0; i < pairs; i++)
            {
                foreach ((string[] command, List<TimedRun> into) in i % 2 == 0
                    ? new[] { (bare, baseRuns), (other, otherRuns) }
                    : new[] { (other, otherRuns), (bare, baseRuns) })
                {
                    var run = TimedRun.Of(command, environment);
                    if (run.ExitCode != 0)
                    {
                        failures++;
                        Console.WriteLine($"  a run of {string.Join(' ', command.Skip(1))} exited with {run.ExitCode}: {LastLine(run.Said)}");
                        continue;
                    }
                    into.Add(run);
                }
            }

            Print("bare window", baseRuns, otherName, otherRuns, pairs, failures);
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }

    private static void Print(string baseName, List<TimedRun> baseRuns, string otherName, List<TimedRun> otherRuns, int pairs, int failures)
    {
        if (baseRuns.Count == 0 || otherRuns.Count == 0)
        {
            Console.WriteLine("Not enough runs finished to compare.");
            return;
        }

        double baseWall = Median(baseRuns.Select(r => r.WallMs));
        double otherWall = Median(otherRuns.Select(r => r.WallMs));
        double basePeak = Median(baseRuns.Select(r => r.PeakMiB));
        double otherPeak = Median(otherRuns.Select(r => r.PeakMiB));
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{pairs} pairs, by turns, medians; {failures} runs failed."));
        Console.WriteLine();
        Console.WriteLine("| Program | Start to three frames, ms | Peak memory, MiB |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(string.Create(c, $"| {baseName} | {baseWall:F0} | {basePeak:F1} |"));
        Console.WriteLine(string.Create(c, $"| {otherName} | {otherWall:F0} | {otherPeak:F1} |"));
        Console.WriteLine(string.Create(c, $"| ratio | {otherWall / baseWall:F2}× | {otherPeak / basePeak:F2}× |"));
    }

    private static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is string v && int.TryParse(v, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
}
