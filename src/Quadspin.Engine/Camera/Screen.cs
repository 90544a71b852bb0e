namespace Quadspin.Engine.Camera;

/// <summary>
/// The size of the drawing surface in pixels. Hosts resize it in place when the window changes;
/// <see cref="Version"/> goes up on every change, so scenes can tell when to lay themselves out again.
/// </summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Counts the changes of size since the screen was made.</summary>
    public int Version { get; private set; }

    /// <summary>Gives the surface a new size; the same size again changes nothing.</summary>
    public void Resize(int width, int height)
    {
        // A minimised window may report nothing; count it as one pixel.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }
}
