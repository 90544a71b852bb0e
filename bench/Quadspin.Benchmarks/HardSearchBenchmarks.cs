using BenchmarkDotNet.Attributes;
using Quadspin.Game.Computer.Hard;

namespace Quadspin.Benchmarks;

/// <summary>
/// The hard search from a cold table to a fixed depth at three stages of a game, the pieces of
/// one node (a whole move, the evaluation), and the main thread's part of a background search:
/// starting it and taking its move.
/// </summary>
[MemoryDiagnoser]
public class HardSearchBenchmarks
{
    private readonly HardSearch search = new();
    private readonly BackgroundSearch background = new();
    private ulong toMove;
    private ulong other;

    [Params("opening", "middle", "late")]
    public string Stage { get; set; } = "opening";

    [GlobalSetup]
    public void Setup() => (toMove, other) = HardSearchPositions.For(Stage);

    /// <summary>Depth 3 from a cold table (clearing the 16 MiB table is part of the time).</summary>
    [Benchmark]
    public long SearchToDepth3()
    {
        search.Forget();
        return search.Choose(toMove, other, float.PositiveInfinity, maxDepth: 3).Nodes;
    }

    [Benchmark]
    public int Evaluate() => HardSearch.Evaluate(toMove, other);

    /// <summary>A ball and a turn with the outcome check, as the search makes every move it tries.</summary>
    [Benchmark]
    public int PlayOneMove()
    {
        ulong a = toMove;
        ulong b = other;
        int cell = System.Numerics.BitOperations.TrailingZeroCount(~(a | b));
        return (int)Bitboard.Play(ref a, ref b, cell * 8 + 5);
    }

    /// <summary>What the main thread does for one computer move: start the search, look until it ends, take the move.</summary>
    [Benchmark]
    public int StartAndTake()
    {
        background.Start(toMove, other, 0f);
        while (background.IsRunning)
        {
            Thread.SpinWait(20);
        }
        return background.Result.Cell;
    }
}
