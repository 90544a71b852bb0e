using System.Globalization;

namespace Quadspin.RoomLoad;

/// <summary>What the players measured, and the runtime counters of the process they ran in.</summary>
internal sealed record ClientResult(LatencySummary Latency, double EventsPerSecond, TimeSpan Matchmaking, string Runtime)
{
    private const char SEPARATOR = '|';

    /// <summary>One line, so a child process can hand it to its parent.</summary>
    public string ToLine() => string.Join(SEPARATOR, [
        Latency.Count.ToString(CultureInfo.InvariantCulture),
        Latency.P50Micros.ToString("R", CultureInfo.InvariantCulture),
        Latency.P99Micros.ToString("R", CultureInfo.InvariantCulture),
        Latency.P999Micros.ToString("R", CultureInfo.InvariantCulture),
        EventsPerSecond.ToString("R", CultureInfo.InvariantCulture),
        Matchmaking.Ticks.ToString(CultureInfo.InvariantCulture),
        Runtime]);

    public static ClientResult FromLine(string line)
    {
        string[] parts = line.Split(SEPARATOR);
        double D(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
        var latency = new LatencySummary(int.Parse(parts[0], CultureInfo.InvariantCulture), D(1), D(2), D(3));
        return new ClientResult(latency, D(4), TimeSpan.FromTicks(long.Parse(parts[5], CultureInfo.InvariantCulture)), parts[6]);
    }
}
