namespace Quadspin.Window;

/// <summary>A picture for the window's icon: rows of RGBA bytes, top row first.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba);
