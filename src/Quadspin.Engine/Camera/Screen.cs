namespace Quadspin.Engine.Camera;

/// <summary>
/// The size of the drawing surface in pixels. A window can change it while the game runs; every
/// change bumps <see cref="Version"/>, so components can lay themselves out again.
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

    /// <summary>Goes up by one on every change of size.</summary>
    public int Version { get; private set; }

    /// <summary>Takes a new size; sizes below one pixel count as one.</summary>
    public void Resize(int width, int height)
    {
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
