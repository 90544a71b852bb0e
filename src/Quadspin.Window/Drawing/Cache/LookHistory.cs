namespace Quadspin.Window.Drawing.Cache;

/// <summary>The looks of last frame's renderers, far to near, to tell which of this frame's differ.</summary>
internal sealed class LookHistory
{
    private readonly List<RendererLook> looks = new();

    /// <summary>
    /// Takes this frame's look of the renderer at <paramref name="index"/> (given in order from 0)
    /// and widens the changed range, first above last while none differ.
    /// </summary>
    public void Take(int index, RendererLook look, ref int first, ref int last)
    {
        if (index < looks.Count)
        {
            if (looks[index] == look)
            {
                return;
            }
            looks[index] = look;
        }
        else
        {
            looks.Add(look);
        }
        first = Math.Min(first, index);
        last = index;
    }

    /// <summary>Puts this frame's looks of renderers <paramref name="from"/> up to <paramref name="to"/> in <paramref name="into"/>, in place of what it held.</summary>
    public void CopyTo(int from, int to, List<RendererLook> into)
    {
        into.Clear();
        for (int i = from; i < to; i++)
        {
            into.Add(looks[i]);
        }
    }

    /// <summary>Forgets the renderers past this frame's <paramref name="count"/>.</summary>
    public void Trim(int count)
    {
        if (looks.Count > count)
        {
            looks.RemoveRange(count, looks.Count - count);
        }
    }
}
