using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws one frame of what the world holds: the camera's background, then every renderer far to near,
/// at <c>pixelScale</c> drawing pixels to a window pixel.
/// </summary>
internal sealed class SceneDrawer(FontCache fonts, EdgeShader shader)
{
    private readonly List<Renderer> renderers = new();
    private readonly TextPainter text = new(fonts);

    public void Draw(World world, float pixelScale)
    {
        fonts.BeginFrame();
        ShapePen.Shader = shader;
        OrthographicCamera? camera = world.MainCamera;
        Raylib.ClearBackground(camera is null ? Color.Black : camera.Background.ToRaylib());
        if (camera is null)
        {
            return;
        }

        world.CollectRenderers(renderers);
        foreach (Renderer r in renderers)
        {
            var frame = ShapeFrame.Of(r, camera, pixelScale);
            switch (r)
            {
                case CircleRenderer c:
                    CirclePainter.Draw(c, frame);
                    break;
                case RoundedRectRenderer rect:
                    RoundedRectPainter.Draw(rect, frame);
                    break;
                case RingRenderer ring:
                    RingPainter.Draw(ring, frame);
                    break;
                case TriangleRenderer tri:
                    TrianglePainter.Draw(tri, frame);
                    break;
                case TextRenderer t:
                    // Text is drawn from its font's picture, by raylib's own shader.
                    shader.Release();
                    text.Draw(t, frame);
                    break;
            }
        }
        shader.Release();
    }
}
