using System.Diagnostics;
using Quadspin.TestSupport;

namespace Quadspin.Cuts;

/// <summary>Which lines a cut takes.</summary>
internal enum Side { White, Black, Both }

/// <summary>One cut of the script and what followed it.</summary>
internal sealed record CutResult(Side Side, double Seconds, double? BackToPlaySeconds);

/// <summary>
/// Two players, each on a line of its own through a relay, playing while the script cuts their
/// lines: a random stretch of play, a cut of random length on a random side, the line back, and
/// the time until play goes on: every move made before the return arrived, and one made after it.
/// </summary>
internal sealed class CutPair(string serverAddress, int index, CutScript script) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TcpRelay whiteLine = new(serverAddress);
    private readonly TcpRelay blackLine = new(serverAddress);
    private readonly Random random = new(script.Seed + index);
    private CutPlayer? white;
    private CutPlayer? black;

    public List<CutResult> Cuts { get; } = [];

    public int MovesLost { get; private set; }

    public int Doubled => (white?.Doubled ?? 0) + (black?.Doubled ?? 0);

    public int Gaps => (white?.Gaps ?? 0) + (black?.Gaps ?? 0);

    public int Moves => (white?.Made ?? 0) + (black?.Made ?? 0);

    public bool GameLost => white?.Lost == true || black?.Lost == true;

    /// <summary>Moves made and received by both players so far; read from the restarting loop too.</summary>
    public int Made => (white?.Made ?? 0) + (black?.Made ?? 0);

    public int Received => (white?.Received ?? 0) + (black?.Received ?? 0);

    /// <summary>Both players are in their game.</summary>
    public bool Playing => white?.InGame == true && black?.InGame == true;

    /// <summary>Plays through the given number of cuts, then on until <paramref name="stop"/>, then lets the last moves settle.</summary>
    public async Task RunAsync(int cuts, CancellationToken stop = default)
    {
        string appId = $"cuts-{script.Seed}-{index}";
        white = new CutPlayer(whiteLine.Address, appId, script.Think);
        white.Start();
        await RunUntilAsync(() => white.InGame || white.Client.InRoom, TimeSpan.FromSeconds(20));
        black = new CutPlayer(blackLine.Address, appId, script.Think);
        black.Start();
        await RunUntilAsync(() => white.InGame && black.InGame, TimeSpan.FromSeconds(20));

        for (int i = 0; i < cuts && !GameLost; i++)
        {
            await PlayForAsync(TimeSpan.FromSeconds(2 + random.NextDouble() * 3));
            var side = (Side)random.Next(3);
            double seconds = script.ShortestCut + random.NextDouble() * (script.LongestCut - script.ShortestCut);
            Lines(side, l => l.Stall());
            await PlayForAsync(TimeSpan.FromSeconds(seconds));
            // Play goes on once every move made before the return has arrived, and one made after it too.
            int before = white.Made + black.Made;
            long back = Stopwatch.GetTimestamp();
            Lines(side, l => l.Restore());
            bool going = await RunUntilAsync(() => white.Received + black.Received > before || GameLost, Patience);
            Cuts.Add(new CutResult(side, seconds, going && !GameLost ? Stopwatch.GetElapsedTime(back).TotalSeconds : null));
        }

        while (!stop.IsCancellationRequested && !GameLost)
        {
            await PlayForAsync(TimeSpan.FromMilliseconds(100));
        }

        // Done cutting: the last moves settle, and whatever one made that the other never had is lost.
        await PlayForAsync(TimeSpan.FromSeconds(3));
        await RunUntilAsync(() => white.Made == black.Received && black.Made == white.Received, TimeSpan.FromSeconds(60), stopMoving: true);
        MovesLost = Math.Max(0, white.Made - black.Received) + Math.Max(0, black.Made - white.Received);
    }

    public void Dispose()
    {
        white?.Client.Dispose();
        black?.Client.Dispose();
        whiteLine.Dispose();
        blackLine.Dispose();
    }

    private void Lines(Side side, Action<TcpRelay> change)
    {
        if (side != Side.Black)
        {
            change(whiteLine);
        }
        if (side != Side.White)
        {
            change(blackLine);
        }
    }

    private async Task PlayForAsync(TimeSpan time) => await RunUntilAsync(() => false, time);

    private async Task<bool> RunUntilAsync(Func<bool> done, TimeSpan limit, bool stopMoving = false)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed >= limit)
            {
                return false;
            }
            if (stopMoving)
            {
                white?.Client.Service();
                black?.Client.Service();
            }
            else
            {
                white?.Step();
                black?.Step();
            }
            await Task.Delay(5);
        }
        return true;
    }
}
