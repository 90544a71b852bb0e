namespace Quadspin.Engine.Randomness;

/// <summary>
/// Replays a fixed list of integer draws (each clamped into the asked range), then falls back
/// to a seeded source. Floats come from the seeded source.
/// </summary>
public sealed class ScriptedRandomSource(IEnumerable<int> draws, int seed = 1) : IRandomSource
{
    private readonly Queue<int> pending = new(draws);
    private readonly SystemRandomSource fallback = new(seed);

    public int IntDraws { get; private set; }

    public void Enqueue(params int[] values)
    {
        foreach (int v in values)
        {
            pending.Enqueue(v);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        IntDraws++;
        if (pending.Count == 0)
        {
            return fallback.Range(minInclusive, maxExclusive);
        }

        return Math.Clamp(pending.Dequeue(), minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    }

    public float Range(float minInclusive, float maxInclusive) => fallback.Range(minInclusive, maxInclusive);
}
