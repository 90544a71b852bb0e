using System.Globalization;
using Quadspin.Game.Computer.Hard;

namespace Quadspin.Benchmarks;

/// <summary>
/// The depth the hard search completes in its default budget and its nodes per second, from a
/// cold table at each stage, several runs each: the figures a player's computer move has.
/// </summary>
internal static class HardDepthReport
{
    public static void Run(int runs)
    {
        Console.WriteLine($"| Stage | Budget | Depth completed (min–max of {runs}) | Nodes per search (median) | Nodes per second (median) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var search = new HardSearch();
        foreach (string stage in HardSearchPositions.Stages)
        {
            (ulong toMove, ulong other) = HardSearchPositions.For(stage);
            var depths = new List<int>();
            var nodes = new List<long>();
            var rates = new List<double>();
            for (int r = 0; r < runs + 1; r++)
            {
                search.Forget();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                HardMove m = search.Choose(toMove, other, HardSearch.DEFAULT_BUDGET);
                double seconds = clock.Elapsed.TotalSeconds;
                if (r == 0)
                {
                    continue; // the first run warms the code up
                }
                depths.Add(m.Depth);
                nodes.Add(m.Nodes);
                rates.Add(m.Nodes / seconds);
            }
            nodes.Sort();
            rates.Sort();
            string rate = rates[rates.Count / 2].ToString("N0", CultureInfo.InvariantCulture);
            Console.WriteLine($"| {stage} | {HardSearch.DEFAULT_BUDGET:0.0} s | {depths.Min()}–{depths.Max()} | {nodes[nodes.Count / 2]:N0} | {rate} |");
        }

        // Nodes to a fixed depth do not depend on the machine's load.
        Console.WriteLine();
        Console.WriteLine("| Stage | Nodes to depth 3 | Nodes to depth 4 | Nodes to depth 5 |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (string stage in HardSearchPositions.Stages)
        {
            (ulong toMove, ulong other) = HardSearchPositions.For(stage);
            search.Forget();
            long three = search.Choose(toMove, other, float.PositiveInfinity, maxDepth: 3).Nodes;
            search.Forget();
            long four = search.Choose(toMove, other, float.PositiveInfinity, maxDepth: 4).Nodes;
            search.Forget();
            long five = search.Choose(toMove, other, float.PositiveInfinity, maxDepth: 5).Nodes;
            Console.WriteLine($"| {stage} | {three:N0} | {four:N0} | {five:N0} |");
        }
    }
}
