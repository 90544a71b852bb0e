using System.Numerics;

namespace Quadspin.Rooms.Metrics;

/// <summary>
/// A count added to from every core at once without their fighting over one cache line: each
/// processor adds to a cell of its own, and a read sums the cells. For the relay path, where a
/// shared counter held the server back flat out.
/// </summary>
internal sealed class StripedCount
{
    // Longs to a 64-byte cache line: one cell a line, with a line's gap before the first.
    private const int SPACING = 8;

    private readonly long[] cells;
    private readonly int mask;

    public StripedCount()
    {
        int stripes = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Environment.ProcessorCount));
        mask = stripes - 1;
        cells = new long[(stripes + 1) * SPACING];
    }

    public void Add() => Interlocked.Increment(ref cells[((Thread.GetCurrentProcessorId() & mask) + 1) * SPACING]);

    public long Total
    {
        get
        {
            long sum = 0;
            for (int i = SPACING; i < cells.Length; i += SPACING)
            {
                sum += Volatile.Read(ref cells[i]);
            }
            return sum;
        }
    }
}
