namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// The order the cache draws a frame's renderers in: far to near as the world gives them, but for
/// still renderers among those that change, which are drawn before them when they share no pixel
/// with any of them, so that the still ones go into the picture behind and what changes is drawn
/// afresh as one run. Only renderers that share no pixel swap places, so the window shows what the
/// world's own order would: a quadrant that turns among still ones, sweeping over none of them,
/// leaves them all one still picture behind it.
/// </summary>
internal sealed class DrawOrder
{
    private readonly List<int> behind = new();
    private readonly List<int> middle = new();
    private readonly List<Footprint> middlePrints = new();

    /// <summary>The renderers' places in the world's order, in the order to draw them.</summary>
    public List<int> Order { get; } = new();

    /// <summary>
    /// Plans the order for <paramref name="count"/> renderers, of which <paramref name="hot"/> tells
    /// which change lately and <paramref name="footprint"/> where each can draw; true when it differs from the world's.
    /// </summary>
    public bool Plan(int count, Func<int, bool> hot, Func<int, Footprint> footprint)
    {
        Order.Clear();
        behind.Clear();
        middle.Clear();
        middlePrints.Clear();
        // Sized for every renderer at once, so that a frame with more of them in the middle than any before allocates nothing.
        Order.EnsureCapacity(count);
        behind.EnsureCapacity(count);
        middle.EnsureCapacity(count);
        middlePrints.EnsureCapacity(count);
        int lastHot = count - 1;
        while (lastHot >= 0 && !hot(lastHot))
        {
            lastHot--;
        }

        bool moved = false;
        for (int i = 0; i <= lastHot; i++)
        {
            if (middle.Count == 0 && !hot(i))
            {
                behind.Add(i);
                continue;
            }
            Footprint print = footprint(i);
            if (!hot(i) && ApartFromMiddle(print))
            {
                behind.Add(i);
                moved = true;
                continue;
            }
            middle.Add(i);
            middlePrints.Add(print);
        }

        Order.AddRange(behind);
        Order.AddRange(middle);
        for (int i = lastHot + 1; i < count; i++)
        {
            Order.Add(i);
        }
        return moved;
    }

    private bool ApartFromMiddle(in Footprint print)
    {
        foreach (Footprint other in middlePrints)
        {
            if (!print.Apart(other))
            {
                return false;
            }
        }
        return true;
    }
}
