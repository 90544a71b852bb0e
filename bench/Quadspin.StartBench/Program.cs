using System.Globalization;

namespace Quadspin.StartBench;

/// <summary>
/// Start cost of the game against a bare raylib window: runs them by turns, pair after pair, and
/// prints the medians and their ratio of the time from starting a program to its first frame on the
/// screen, and of its peak memory. The bare window draws three frames and closes; the game starts as
/// a player's does, without arguments, and is asked to close (SIGTERM) once its log says its first
/// frame is shown. Needs a display (run it under Xvfb) and a Release build of the game.
/// <c>--pairs N</c> (9); <c>--game PATH</c> the game to run, a Quadspin.dll (run through dotnet) or a
/// published program (run as it is); given more than once, every game takes its turn in each round
/// beside the same bare window. <c>--msaa</c> compares the bare window with and without the
/// multisampling request instead. <c>bare [--msaa]</c> is the baseline program itself.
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
        string self = typeof(Program).Assembly.Location;
        string[] bare = ["dotnet", self, "bare"];
        var others = new List<(string Name, string[] Command, bool Game)>();
        if (args.Contains("--msaa"))
        {
            others.Add(("bare window asking for 4x multisampling", ["dotnet", self, "bare", "--msaa"], false));
        }
        else
        {
            string[] games = Options(args, "--game");
            foreach (string game in games.Length > 0 ? games : [DEFAULT_GAME])
            {
                if (!File.Exists(game))
                {
                    Console.Error.WriteLine($"No game at {game}: build it with 'dotnet build -c Release src/Quadspin.Desktop'");
                    return 2;
                }
                string[] run = game.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", game] : [game];
                others.Add((game, run, true));
            }
        }

        // The game's settings and log go to a folder of the run's own, never the player's.
        string settings = Directory.CreateTempSubdirectory("quadspin-start-").FullName;
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = settings, ["XDG_STATE_HOME"] = settings };
        string gameLog = Path.Combine(settings, "quadspin", "quadspin.log");
        try
        {
            // One of each first, so disk caches and the JIT's files are warm for all, and the game
            // has the settings files a returning player has (its first start writes them).
            var programs = new List<(string Name, string[] Command, bool Game)> { ("bare window", bare, false) };
            programs.AddRange(others);
            foreach ((string _, string[] command, bool game) in programs)
            {
                TimedRun.Of(command, environment, game ? gameLog : null);
            }

            List<TimedRun>[] runs = programs.Select(_ => new List<TimedRun>()).ToArray();
            int failures = 0;
            for (int i = 0; i < pairs; i++)
            {
                // Each round starts with the next program, so none always runs first.
                for (int k = 0; k < programs.Count; k++)
                {
                    int p = (i + k) % programs.Count;
                    var run = TimedRun.Of(programs[p].Command, environment, programs[p].Game ? gameLog : null);
                    if (run.ExitCode != 0)
                    {
                        failures++;
                        Console.WriteLine($"  a run of {programs[p].Name} exited with {run.ExitCode}: {LastLine(run.Said)}");
                        continue;
                    }
                    runs[p].Add(run);
                }
            }

            Print(programs.Select(p => p.Name).ToArray(), runs, pairs, failures);
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }

    private static void Print(string[] names, List<TimedRun>[] runs, int pairs, int failures)
    {
        if (runs.Any(r => r.Count == 0))
        {
            Console.WriteLine("Not enough runs finished to compare.");
            return;
        }

        double baseFirst = Median(runs[0].Select(r => r.FirstFrameMs));
        double basePeak = Median(runs[0].Select(r => r.PeakMiB));
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{pairs} rounds, by turns, medians; {failures} runs failed."));
        Console.WriteLine();
        Console.WriteLine("| Program | Start to first frame, ms | Peak memory, MiB | Ratio to the bare window |");
        Console.WriteLine("|---|---:|---:|---:|");
        Console.WriteLine(string.Create(c, $"| {names[0]} | {baseFirst:F0} | {basePeak:F1} | |"));
        for (int p = 1; p < names.Length; p++)
        {
            double first = Median(runs[p].Select(r => r.FirstFrameMs));
            double peak = Median(runs[p].Select(r => r.PeakMiB));
            Console.WriteLine(string.Create(c, $"| {names[p]} | {first:F0} | {peak:F1} | {first / baseFirst:F2}× time, {peak / basePeak:F2}× memory |"));
        }
    }

    private static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string[] Options(string[] args, string name) =>
        args.Select((a, i) => (a, i)).Where(p => p.a == name && p.i + 1 < args.Length).Select(p => args[p.i + 1]).ToArray();

    private static string? Option(string[] args, string name) => Options(args, name).FirstOrDefault();

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is string v && int.TryParse(v, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
}
