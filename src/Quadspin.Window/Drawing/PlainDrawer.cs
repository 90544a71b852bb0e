using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws every renderer every frame, far to near, straight onto the window, keeping nothing
/// between frames: what a graphics card does fastest, and the look the cache has to match.
/// </summary>
internal sealed class PlainDrawer(FontCache fonts, EdgeShader shader) : IFrameDrawer
{
    private readonly RunPainter run = new(fonts, shader);

    public void Draw(World world, float pixelScale)
    {
        if (run.Take(world, pixelScale) is not OrthographicCamera camera)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        Raylib.ClearBackground(camera.Background.ToRaylib());
        run.Draw(0, run.Count);
    }

    public void Dispose()
    {
    }
}
