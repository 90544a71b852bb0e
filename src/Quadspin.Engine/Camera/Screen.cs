namespace Quadspin.Engine.Camera;

/// <summary>The size of the drawing surface in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
}
