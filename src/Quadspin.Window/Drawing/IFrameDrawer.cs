using Quadspin.Engine.Core;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws one frame of what the world holds onto the window: the camera's background, then every
/// renderer far to near, at <c>pixelScale</c> drawing pixels to a window pixel. Two ways to do it
/// give the same pixels: <see cref="PlainDrawer"/> draws everything every frame, the cache
/// (<see cref="Cache.CachedDrawer"/>) keeps pictures of what stays put; <see cref="DrawerChoice"/> picks one.
/// </summary>
internal interface IFrameDrawer : IDisposable
{
    void Draw(World world, float pixelScale);
}
