using System.Globalization;

namespace Quadspin.FrameBench;

/// <summary>One table row per situation: time per phase and bytes per frame, frames that start a turn apart.</summary>
internal static class FrameReport
{
    public const string HEADER =
        "| Situation | Update ms | Draw calls ms | Present ms | Frame ms (p50 / p99) | CPU ms: update + draw (main thread) / present / frame (process) | B/frame (update / draw / present) | Frames allocating | B in a turn's first frame |\n" +
        "|---|---:|---:|---:|---:|---:|---:|---:|---:|";

    public static string Row(string name, ReadOnlySpan<FrameSample> all)
    {
        var steady = new List<FrameSample>();
        var turnStarts = new List<FrameSample>();
        foreach (FrameSample f in all)
        {
            (f.TurnStarted ? turnStarts : steady).Add(f);
        }

        double[] totals = steady.Select(f => f.UpdateMs + f.DrawMs + f.PresentMs).Order().ToArray();
        string turn = turnStarts.Count == 0 ? "–" : F0(turnStarts.Average(f => (double)f.Bytes));
        return string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {steady.Average(f => f.UpdateMs):F3} | {steady.Average(f => f.DrawMs):F3} | {steady.Average(f => f.PresentMs):F3} " +
            $"| {Percentile(totals, 0.5):F2} / {Percentile(totals, 0.99):F2} " +
            $"| {steady.Average(f => f.MainThreadCpuMs):F2} / {steady.Average(f => f.PresentCpuMs):F2} / {steady.Average(f => f.FrameCpuMs):F2} " +
            $"| {F0(steady.Average(f => (double)f.Bytes))} ({F0(steady.Average(f => (double)f.UpdateBytes))} / {F0(steady.Average(f => (double)f.DrawBytes))} / {F0(steady.Average(f => (double)f.PresentBytes))}) " +
            $"| {steady.Count(f => f.Bytes > 0)} of {steady.Count} | {turn} |");
    }

    private static string F0(double v) => v.ToString("F0", CultureInfo.InvariantCulture);

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
