namespace Quadspin.RoomLoad;

/// <summary>
/// The relay comparison: the room service and the bare WebSocket relay, each with the
/// same rooms, the same exchange and the same pacing, first at game pace, then flat out.
/// </summary>
internal static class RelayRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        var rooms = arguments.Int("rooms", 1000);
        var events = arguments.Int("events", 200);
        var thinkMs = arguments.Int("think-ms", 100);
        MachineReport.Print();
        Console.WriteLine($"{rooms} rooms of 2, {events} events per room, one event in flight per room");

        foreach (var pace in new[] { thinkMs, 0 })
        {
            var title = pace > 0 ? $"game pace ({pace} ms between a move and its answer)" : "flat out (no pause between moves)";
            Console.WriteLine();
            Console.WriteLine($"== {title}");
            // A short warm-up of each so the first figures do not include the JIT.
            await BaselineLoad.RunAsync(Math.Min(rooms, 50), 50, 0, Limit);
            await RoomServiceLoad.RunAsync(Math.Min(rooms, 50), 50, 0, Limit);

            var baseline = await BaselineLoad.RunAsync(rooms, events, pace, Limit);
            var service = await RoomServiceLoad.RunAsync(rooms, events, pace, Limit);
            Console.WriteLine($"room service   : {service.Latency}; {service.EventsPerSecond:N0} events/s; matchmaking {service.Matchmaking.TotalMilliseconds:F0} ms for {rooms * 2} players");
            Console.WriteLine($"plain WebSocket: {baseline.Latency}; {baseline.EventsPerSecond:N0} events/s");
            Console.WriteLine($"ratio (service / plain): p50 {service.Latency.P50Micros / baseline.Latency.P50Micros:F2}x, p99 {service.Latency.P99Micros / baseline.Latency.P99Micros:F2}x, throughput {service.EventsPerSecond / baseline.EventsPerSecond:F2}x");
        }
        return 0;
    }
}
