using BenchmarkDotNet.Attributes;
using Quadspin.Engine.Hosting;
using Quadspin.Local;
using Quadspin.Scenes;
using Quadspin.Shell;

namespace Quadspin.Benchmarks;

/// <summary>The line check and the quadrant turns on the real board of the local game scene.</summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    // A full board with no five in a row for either colour.
    private static readonly int[] FullNoLine =
    [
        1, 1, 2, 2, 1, 1,
        2, 2, 1, 1, 2, 2,
        1, 1, 2, 2, 1, 1,
        2, 2, 1, 1, 2, 2,
        1, 1, 2, 2, 1, 1,
        2, 2, 1, 1, 2, 2,
    ];

    private GameControl board = null!;
    private int[] empty = null!;
    private int[] full = null!;
    private int[] lastLine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(GameScenes.Create());
        host.Load(SceneIndex.LOCAL);
        host.Step();
        board = host.World.FindComponent<GameControl>()!;
        board.areaName = "Places1";
        empty = new int[36];
        full = FullNoLine;
        // Only the last line tested, the down-left diagonal from cell 11, is complete.
        lastLine = new int[36];
        foreach (int c in new[] { 11, 16, 21, 26, 31 })
        {
            lastLine[c] = 2;
        }
    }

    [Benchmark]
    public bool IsOverEmpty()
    {
        board.table = empty;
        return board.isOver(2);
    }

    [Benchmark]
    public bool IsOverFullNoLine()
    {
        board.table = full;
        return board.isOver(1) | board.isOver(2);
    }

    [Benchmark]
    public bool IsOverLineFoundLast()
    {
        board.table = lastLine;
        return board.isOver(2);
    }

    [Benchmark]
    public int TurnLeft()
    {
        board.table = full;
        board.UpdateMatrixLeft();
        return board.table[3];
    }

    [Benchmark]
    public int TurnRight()
    {
        board.table = full;
        board.UpdateMatrixRight();
        return board.table[3];
    }
}
