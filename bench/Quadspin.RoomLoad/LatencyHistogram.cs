using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quadspin.RoomLoad;

/// <summary>
/// One-way delivery times counted by whole microseconds, so worker processes can each send
/// theirs as one line and the parent can merge them before it takes percentiles.
/// </summary>
internal sealed class LatencyHistogram
{
    private readonly SortedDictionary<long, long> counts = [];

    public long Count { get; private set; }

    public void AddTicks(long ticks) => Add(ticks * 1_000_000 / Stopwatch.Frequency, 1);

    public void Merge(LatencyHistogram other)
    {
        foreach ((long micros, long count) in other.counts)
        {
            Add(micros, count);
        }
    }

    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return double.NaN;
        }
        long rank = Math.Min(Count - 1, (long)(p * Count));
        long seen = 0;
        foreach ((long micros, long count) in counts)
        {
            seen += count;
            if (seen > rank)
            {
                return micros;
            }
        }
        return counts.Keys.Last();
    }

    /// <summary>"micros:count,micros:count", or "-" when empty.</summary>
    public string ToLine()
    {
        if (Count == 0)
        {
            return "-";
        }
        var line = new StringBuilder();
        foreach ((long micros, long count) in counts)
        {
            line.Append(line.Length == 0 ? "" : ",").Append(micros.ToString(CultureInfo.InvariantCulture)).Append(':').Append(count.ToString(CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    public static LatencyHistogram FromLine(string line)
    {
        var histogram = new LatencyHistogram();
        if (line == "-")
        {
            return histogram;
        }
        foreach (string pair in line.Split(','))
        {
            int colon = pair.IndexOf(':');
            histogram.Add(long.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture), long.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture));
        }
        return histogram;
    }

    private void Add(long micros, long count)
    {
        counts[micros] = counts.GetValueOrDefault(micros) + count;
        Count += count;
    }
}
