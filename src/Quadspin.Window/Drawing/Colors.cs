using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

internal static class Colors
{
    public static Color ToRaylib(this Rgba c) => new(c.R, c.G, c.B, c.A);
}
