using System.Numerics;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Smooth edges on any display: the frame is drawn at twice the window's size and then shrunk
/// onto it with bilinear filtering, so each window pixel averages four drawn ones. Multisampling
/// alone is not enough, because software GL (as under a virtual display) quietly goes without it.
/// Where no offscreen target can be made, drawing goes straight to the window.
/// </summary>
internal sealed class SupersampledCanvas : IDisposable
{
    private const int FACTOR = 2;

    // Blending that keeps the target opaque: colour as usual, alpha adds up toward one.
    private const int GL_ONE = 1;
    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_FUNC_ADD = 0x8006;

    private readonly RenderTexture2D target;
    private readonly bool offscreen;

    public SupersampledCanvas(int width, int height)
    {
        target = Raylib.LoadRenderTexture(width * FACTOR, height * FACTOR);
        offscreen = Raylib.IsRenderTextureValid(target);
        if (offscreen)
        {
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>Drawing pixels per window pixel.</summary>
    public float Scale => offscreen ? FACTOR : 1f;

    public void Begin()
    {
        if (!offscreen)
        {
            return;
        }

        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Puts the frame drawn since <see cref="Begin"/> onto the window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!offscreen)
        {
            return;
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Texture2D t = target.Texture;
        // Offscreen targets are stored bottom row first, hence the negative height.
        var source = new Rectangle(0, 0, t.Width, -t.Height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (offscreen)
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
