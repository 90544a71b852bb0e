using System.Globalization;

namespace Quadspin.Cuts;

/// <summary>The run's figures: moves lost and played twice, games lost, and the time from a line's return to play going on.</summary>
internal static class CutReport
{
    // The client suspects a silent line after 10 s: shorter cuts go unnoticed, longer ones reconnect.
    private const double NOTICED = 10;

    public static void Print(IReadOnlyList<CutPair> pairs, CutScript script, TimeSpan took)
    {
        List<CutResult> cuts = [.. pairs.SelectMany(p => p.Cuts)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{cuts.Count} cuts of {script.ShortestCut:0}-{script.LongestCut:0} s over {pairs.Count} pairs (seed {script.Seed}), in {took.TotalMinutes:0.0} min"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"moves played {pairs.Sum(p => p.Moves)}, lost {pairs.Sum(p => p.MovesLost)}, applied twice {pairs.Sum(p => p.Doubled)}, out of order {pairs.Sum(p => p.Gaps)}, games lost {pairs.Count(p => p.GameLost)}"));
        foreach (Side side in Enum.GetValues<Side>())
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {side}: {cuts.Count(c => c.Side == side)} cuts"));
        }
        Line("back to play, cuts under 10 s", cuts.Where(c => c.Seconds < NOTICED));
        Line("back to play, cuts of 10 s and more", cuts.Where(c => c.Seconds >= NOTICED));
        Line("back to play, all", cuts);
    }

    private static void Line(string what, IEnumerable<CutResult> cuts)
    {
        List<CutResult> all = [.. cuts];
        double[] seconds = [.. all.Where(c => c.BackToPlaySeconds is not null).Select(c => c.BackToPlaySeconds!.Value).Order()];
        int never = all.Count - seconds.Length;
        if (seconds.Length == 0)
        {
            Console.WriteLine($"{what}: none ({never} never)");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {seconds.Length} cuts, p50 {At(seconds, 0.5):0.00} s, p90 {At(seconds, 0.9):0.00} s, max {seconds[^1]:0.00} s, never {never}"));
    }

    private static double At(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
