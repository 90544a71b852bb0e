namespace Quadspin.RoomLoad;

/// <summary>The side-by-side table: each figure for the room service, Colyseus and the plain relay, the service's ratio to Colyseus against its goal.</summary>
internal static class VersusTable
{
    private sealed record Row(string Name, Func<VersusResult, double> Figure, string Format, double Goal, bool AtLeast);

    private static readonly Row[] Rows =
    [
        new("players seated per second (2,000, 256 in flight)", r => r.SeatedPerSecond, "N0", 2.0, true),
        new("flat-out events per second, 1,000 rooms", r => r.Flat.EventsPerSecond, "N0", 2.0, true),
        new("game pace one-way p99, 1,000 rooms (ms)", r => r.Game.P99Micros / 1000, "F2", 1.0, false),
        new("game pace one-way p50, 100 rooms (ms)", r => r.Small.P50Micros / 1000, "F3", 1.0, false),
        new("game pace one-way p50, 1,000 rooms (ms)", r => r.Game.P50Micros / 1000, "F3", 1.0, false),
        new("server CPU per relayed event, game pace, 100 rooms (us)", r => r.Small.CpuMicrosPerEvent, "F0", 1.0, false),
        new("server CPU per relayed event, game pace, 1,000 rooms (us)", r => r.Game.CpuMicrosPerEvent, "F0", 1.0, false),
        new("server peak RSS, game pace, 100 rooms (MiB)", r => r.Small.PeakMiB, "F0", 1.0, false),
        new("server peak RSS, game pace, 1,000 rooms (MiB)", r => r.Game.PeakMiB, "F0", 1.0, false),
        new("server peak RSS, flat out, 1,000 rooms (MiB)", r => r.Flat.PeakMiB, "F0", 2.0, false),
        new("memory per idle paired connection (KiB)", r => r.IdleKiBPerConnection, "F1", 1.0, false),
    ];

    public static void Print(IReadOnlyDictionary<string, VersusResult> results)
    {
        VersusResult? Of(string kind) => results.GetValueOrDefault(kind);
        VersusResult? service = Of(VersusWorker.SERVICE);
        VersusResult? colyseus = Of(VersusWorker.COLYSEUS);
        VersusResult? plain = Of(VersusWorker.PLAIN);
        Console.WriteLine("| | room service | Colyseus | ratio | goal | plain relay |");
        Console.WriteLine("|---|---:|---:|---:|---|---:|");
        int met = 0;
        int judged = 0;
        foreach (Row row in Rows)
        {
            string Cell(VersusResult? result) => result is null || double.IsNaN(row.Figure(result)) ? "–" : row.Figure(result).ToString(row.Format);
            string ratio = "–";
            string verdict = $"{(row.AtLeast ? "at least" : "at most")} {row.Goal:F1}x";
            if (service is not null && colyseus is not null)
            {
                double value = row.Figure(service) / row.Figure(colyseus);
                bool good = row.AtLeast ? value >= row.Goal : value <= row.Goal;
                ratio = $"{value:F2}x";
                verdict += good ? ": met" : ": not met";
                met += good ? 1 : 0;
                judged++;
            }
            Console.WriteLine($"| {row.Name} | {Cell(service)} | {Cell(colyseus)} | {ratio} | {verdict} | {Cell(plain)} |");
        }
        if (judged > 0)
        {
            Console.WriteLine($"{met} of {judged} goals met in this run");
        }
    }
}
