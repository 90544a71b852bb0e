using System.Diagnostics;
using System.Globalization;
using Quadspin.Engine.Randomness;

namespace Quadspin.Match;

/// <summary>
/// Plays the computer's levels against each other, alternating colours, and prints the table.
/// Options: --games N (Hard against Easy, default 200), --hard-games N (Hard 1 s against Hard
/// 0.1 s, default 40), --seed N (default 1), --parallel N (games at once, default 4),
/// --budget-ms N and --fast-budget-ms N (the two budgets, default 1000 and 100), --records FILE
/// (every game's record, one a line, in the game's text form).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int games = Option(args, "--games", 200);
        int hardGames = Option(args, "--hard-games", 40);
        int seed = Option(args, "--seed", 1);
        int parallel = Option(args, "--parallel", 4);
        float budget = Option(args, "--budget-ms", 1000) / 1000f;
        float fastBudget = Option(args, "--fast-budget-ms", 100) / 1000f;
        int recordsAt = Array.IndexOf(args, "--records");
        using StreamWriter? records = recordsAt >= 0 && recordsAt + 1 < args.Length ? new StreamWriter(args[recordsAt + 1]) : null;

        Console.WriteLine($"Games at once: {parallel}; seed {seed}; {Environment.ProcessorCount} cores");
        Console.WriteLine("| Pairing | Games | First wins | Second wins | Draws | First's share | First as black / as white | Time |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|---:|");
        if (games > 0)
        {
            Run($"Hard {budget:0.###} s against Easy", games, seed, parallel, () => new HardPlayer(budget), g => new EasyPlayer(seed * 100_003 + g), records);
        }
        if (hardGames > 0)
        {
            Run($"Hard {budget:0.###} s against Hard {fastBudget:0.###} s", hardGames, seed, parallel, () => new HardPlayer(budget), _ => new HardPlayer(fastBudget), records);
        }
        return 0;
    }

    private static void Run(string title, int games, int seed, int parallel, Func<IMatchPlayer> first, Func<int, IMatchPlayer> second, StreamWriter? records)
    {
        // Per game: the first side's colour alternates; its result: 1 win, −1 loss, 0 draw.
        int[] results = new int[games];
        string[] played = new string[games];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = parallel }, g =>
        {
            IMatchPlayer a = first();
            IMatchPlayer b = second(g);
            int firstColour = g % 2 == 0 ? 2 : 1;
            var random = new SystemRandomSource(seed * 7_919 + g);
            (int winner, string record) = firstColour == 1 ? MatchGame.Play(a, b, random) : MatchGame.Play(b, a, random);
            results[g] = winner == 0 ? 0 : winner == firstColour ? 1 : -1;
            played[g] = record;
        });
        foreach (string record in played)
        {
            records?.WriteLine(record);
        }

        int wins = results.Count(r => r == 1);
        int losses = results.Count(r => r == -1);
        int draws = games - wins - losses;
        int blackWins = Enumerable.Range(0, games).Count(g => g % 2 == 0 && results[g] == 1);
        int whiteWins = Enumerable.Range(0, games).Count(g => g % 2 == 1 && results[g] == 1);
        string share = (100.0 * wins / games).ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {title} | {games} | {wins} | {losses} | {draws} | {share} % | {blackWins} of {(games + 1) / 2} / {whiteWins} of {games / 2} | {clock.Elapsed.TotalSeconds:0} s |");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
