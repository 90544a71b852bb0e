using BenchmarkDotNet.Attributes;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Randomness;
using Quadspin.Game.Computer;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;

namespace Quadspin.Benchmarks;

/// <summary>
/// The computer's move search on the real board of scene 1, the player white, at three stages
/// of a game. A search leaves the board as it found it, so each call searches the same board.
/// </summary>
[MemoryDiagnoser]
public class ComputerSearchBenchmarks
{
    // The computer's opening ball on a centre and the player's first reply.
    private static readonly int[] Opening = Board(
        0, 0, 0, 0, 0, 0,
        0, 2, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 1, 0,
        0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0);

    private static readonly int[] MiddleGame = Board(
        0, 0, 2, 0, 0, 0,
        0, 1, 2, 0, 1, 0,
        0, 2, 1, 1, 0, 0,
        0, 0, 1, 2, 2, 0,
        0, 1, 0, 2, 0, 0,
        0, 0, 0, 1, 0, 0);

    // Two empty cells left and no five in a row for either colour.
    private static readonly int[] NearlyFull = Board(
        1, 1, 2, 0, 1, 1,
        2, 2, 1, 1, 2, 2,
        1, 1, 2, 2, 1, 1,
        2, 2, 1, 1, 2, 2,
        1, 1, 2, 2, 1, 1,
        2, 2, 0, 1, 2, 2);

    private ComputerAI opening = null!;
    private ComputerAI middleGame = null!;
    private ComputerAI nearlyFull = null!;

    [GlobalSetup]
    public void Setup()
    {
        opening = Load(Opening);
        middleGame = Load(MiddleGame);
        nearlyFull = Load(NearlyFull);
    }

    [Benchmark]
    public int SearchOpening() => opening.GetBestMove();

    [Benchmark]
    public int SearchMiddleGame() => middleGame.GetBestMove();

    [Benchmark]
    public int SearchNearlyFull() => nearlyFull.GetBestMove();

    private static ComputerAI Load(int[] table)
    {
        var host = new HeadlessHost(GameScenes.Create(), random: new SystemRandomSource(7));
        host.Load(SceneIndex.COMPUTER);
        host.Step();
        ComputerAI ai = host.World.FindComponent<ComputerAI>()!;
        ai.player = 1;
        Array.Copy(table, ai.table, 36);
        return ai;
    }

    private static int[] Board(params int[] cells) => cells;
}
