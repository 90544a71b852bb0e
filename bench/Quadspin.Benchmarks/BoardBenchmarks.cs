using BenchmarkDotNet.Attributes;
using Quadspin.Engine.Hosting;
using Quadspin.Game.Local;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;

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

    private GameControl empty = null!;
    private GameControl full = null!;
    private GameControl lastLine = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = Load(new int[36]);
        full = Load(FullNoLine);
        // Only the last line tested, the down-left diagonal from cell 11, is complete.
        int[] last = new int[36];
        foreach (int c in new[] { 11, 16, 21, 26, 31 })
        {
            last[c] = 2;
        }
        lastLine = Load(last);
    }

    [Benchmark]
    public bool IsOverEmpty() => empty.isOver(2);

    [Benchmark]
    public bool IsOverFullNoLine() => full.isOver(1) | full.isOver(2);

    [Benchmark]
    public bool IsOverLineFoundLast() => lastLine.isOver(2);

    // Four turns bring the quadrant back, so every call turns the same kind of board.
    [Benchmark]
    public int TurnLeft()
    {
        full.UpdateMatrixLeft();
        return full.table[3];
    }

    [Benchmark]
    public int TurnRight()
    {
        full.UpdateMatrixRight();
        return full.table[3];
    }

    private static GameControl Load(int[] cells)
    {
        var host = new HeadlessHost(GameScenes.Create());
        host.Load(SceneIndex.LOCAL);
        host.Step();
        GameControl board = host.World.FindComponent<GameControl>()!;
        board.areaName = "Places1";
        cells.CopyTo(board.table, 0);
        return board;
    }
}
