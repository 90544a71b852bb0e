using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>
/// A measured pair's round trips before and during a flood from many connections on a server
/// with its default limits: pings, calls to a method that does not exist, frames past the
/// largest message, or bytes that are no message. The flooders run in a child process
/// (<see cref="FloodWorker"/>), so this process's CPU time is the server's and the pair's, and
/// what the flood adds to it, over the drops, is what a flooder costs the server.
/// </summary>
internal static class FloodRun
{
    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int flooders = arguments.Int("flooders", 100);
        int addresses = arguments.Int("addresses", 4);
        int seconds = arguments.Int("seconds", 10);
        string kind = arguments.Text("kind") ?? "pings";
        string reconnect = arguments.Text("reconnect") ?? "no";
        // The server here is a node as it ships; the flooders, in their own processes, are not.
        SocketCompletions.RunInline();
        MachineReport.Print();
        Console.WriteLine($"{flooders} connections from {addresses} addresses flooding with {kind}{(reconnect == "yes" ? ", reconnecting when dropped" : "")}; a pair's round trips, {seconds} s before and {seconds} s from the flood's start");

        await using RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Address = "http://127.0.0.1:0",
            MinimumLogLevel = LogLevel.Warning,
            ConfigureLogging = logging => logging.AddFilter("Quadspin.Rooms", LogLevel.Error),
        });
        await using HubConnection first = await LoadHubConnection.StartAsync(server.Address);
        await using HubConnection second = await LoadHubConnection.StartAsync(server.Address);
        await first.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 2);
        await second.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);
        TaskCompletionSource<bool>? answer = null;
        second.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (_, _, payload) =>
            second.SendAsync(RoomHubNames.RAISE_EVENT, (byte)2, payload));
        first.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (_, _, _) => answer?.TrySetResult(true));

        async Task<LatencyLog> MeasureAsync()
        {
            var log = new LatencyLog();
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                long sent = Stopwatch.GetTimestamp();
                await first.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new[] { EventValue.Of(14), EventValue.Of(0.5f), EventValue.Of(-0.5f) });
                if (await Task.WhenAny(answer.Task, Task.Delay(TimeSpan.FromSeconds(5))) != answer.Task)
                {
                    throw new InvalidOperationException($"The pair's round trip took over 5 s (pair connected: {first.State}, {second.State}).");
                }
                log.Record(sent);
                // Well inside a player's request rate, so the pair itself is never refused.
                await Task.Delay(40);
            }
            return log;
        }

        await MeasureAsync();
        var quietStart = CpuReading.Take();
        LatencySummary before = LatencyLog.Summarize([await MeasureAsync()]);
        var quietEnd = CpuReading.Take();
        using Process worker = WorkerProcess.Start(FloodWorker.MODE, "--address", server.Address, "--flooders", $"{flooders}",
            "--addresses", $"{addresses}", "--kind", kind, "--reconnect", reconnect);
        await worker.StandardOutput.ReadLineAsync();
        var floodStart = CpuReading.Take();
        LatencySummary during = LatencyLog.Summarize([await MeasureAsync()]);
        var floodEnd = CpuReading.Take();
        await worker.StandardInput.WriteLineAsync("stop");
        string[] report = (await worker.StandardOutput.ReadLineAsync() ?? "dropped 0 0 -1").Split(' ');
        WorkerProcess.Stop(worker);
        long drops = long.Parse(report[1], CultureInfo.InvariantCulture);
        int droppedOnce = int.Parse(report[2], CultureInfo.InvariantCulture);
        double allMs = double.Parse(report[3], CultureInfo.InvariantCulture);

        double quietCpu = quietEnd.ProcessSeconds - quietStart.ProcessSeconds;
        double floodCpu = floodEnd.ProcessSeconds - floodStart.ProcessSeconds;
        double floodSeconds = (floodEnd.At - floodStart.At) / (double)Stopwatch.Frequency;
        double quietSeconds = (quietEnd.At - quietStart.At) / (double)Stopwatch.Frequency;
        double added = floodCpu - quietCpu * floodSeconds / quietSeconds;
        Console.WriteLine($"pair before : {before}");
        Console.WriteLine($"pair during : {during}");
        string allGone = allMs >= 0 ? $"{allMs:F0} ms" : $"not within the run ({droppedOnce} of {flooders})";
        Console.WriteLine($"p99 during / before: {during.P99Micros / before.P99Micros:F2}x; flooders dropped {drops:N0} times ({drops / floodSeconds:N0}/s); all {flooders} dropped once after {allGone}");
        Console.WriteLine($"server CPU: {quietCpu / quietSeconds:F2} cores before, {floodCpu / floodSeconds:F2} during; {(drops > 0 ? $"{added * 1e6 / drops:N0} µs per flooder dropped" : "no flooder dropped")}");
        return 0;
    }
}
