namespace Quadspin.Window;

/// <summary>A picture for the window's icon, as the bytes of a PNG file.</summary>
public sealed record WindowIcon(byte[] Png);
