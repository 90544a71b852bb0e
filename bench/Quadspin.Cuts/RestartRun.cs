using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms;
using Quadspin.TestSupport;

namespace Quadspin.Cuts;

/// <summary>
/// The single node stopped under play and back on its port soon after, having forgotten every room,
/// again and again: each pair's game resumes by its identity. Reports, per restart and pair, the time
/// from the node's return until play goes on, and the moves lost once all is done.
/// </summary>
internal static class RestartRun
{
    public static async Task RunAsync(CutScript script, int restarts)
    {
        var options = new RoomServerOptions
        {
            Address = $"http://127.0.0.1:{LoopbackPort.Free()}",
            MinimumLogLevel = LogLevel.Warning,
        };
        RunningRoomServer server = await RoomServer.StartAsync(options);
        var random = new Random(script.Seed);
        var pairs = new List<CutPair>();
        for (int i = 0; i < script.Pairs; i++)
        {
            pairs.Add(new CutPair(server.Address, i, script));
        }
        using var stop = new CancellationTokenSource();
        var playing = Task.WhenAll(pairs.Select(p => p.RunAsync(0, stop.Token)));
        var back = new List<double>();
        var down = new List<double>();
        int never = 0;
        var clock = Stopwatch.StartNew();
        while (!pairs.TrueForAll(p => p.Playing) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.Delay(50);
        }
        for (int r = 0; r < restarts; r++)
        {
            await Task.Delay(TimeSpan.FromSeconds(5 + random.NextDouble() * 5));
            int[] before = [.. pairs.Select(p => p.Made)];
            long stopped = Stopwatch.GetTimestamp();
            await server.DisposeAsync();
            await Task.Delay(TimeSpan.FromSeconds(0.2 + random.NextDouble() * 1.2));
            server = await RoomServer.StartAsync(options);
            down.Add(Stopwatch.GetElapsedTime(stopped).TotalSeconds);
            long returned = Stopwatch.GetTimestamp();
            var waiting = new HashSet<int>(Enumerable.Range(0, pairs.Count));
            while (waiting.Count > 0 && Stopwatch.GetElapsedTime(returned) < TimeSpan.FromSeconds(90))
            {
                foreach (int i in waiting.ToArray())
                {
                    if (pairs[i].Received > before[i])
                    {
                        back.Add(Stopwatch.GetElapsedTime(returned).TotalSeconds);
                        waiting.Remove(i);
                    }
                }
                await Task.Delay(5);
            }
            never += waiting.Count;
        }
        await Task.Delay(TimeSpan.FromSeconds(3));
        stop.Cancel();
        await playing;

        back.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{restarts} restarts of the single node under {pairs.Count} pairs (seed {script.Seed}), down {down.Min():0.00}-{down.Max():0.00} s, in {clock.Elapsed.TotalMinutes:0.0} min"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"moves played {pairs.Sum(p => p.Moves)}, lost {pairs.Sum(p => p.MovesLost)}, applied twice {pairs.Sum(p => p.Doubled)}, out of order {pairs.Sum(p => p.Gaps)}, games lost {pairs.Count(p => p.GameLost)}"));
        if (back.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"back to play after the node's return: {back.Count} pairs' returns, p50 {back[back.Count / 2]:0.00} s, p90 {back[Math.Min(back.Count - 1, back.Count * 9 / 10)]:0.00} s, max {back[^1]:0.00} s, never {never}"));
        }
        foreach (CutPair pair in pairs)
        {
            pair.Dispose();
        }
        await server.DisposeAsync();
    }
}
