using System.Numerics;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Smooth edges on any display: the frame is drawn at twice the window's pixel size (its size
/// times the display's pixel density) and then shrunk onto it with bilinear filtering, so each
/// window pixel averages four drawn ones. A canvas is made for one window size. Multisampling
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

    private readonly float density;

    /// <summary>A canvas for a window of <paramref name="width"/> by <paramref name="height"/> with <paramref name="density"/> pixels per unit of its size.</summary>
    public SupersampledCanvas(int width, int height, float density)
    {
        this.density = density;
        Width = width;
        Height = height;
        target = Raylib.LoadRenderTexture((int)MathF.Ceiling(width * density * FACTOR), (int)MathF.Ceiling(height * density * FACTOR));
        offscreen = Raylib.IsRenderTextureValid(target);
        if (offscreen)
        {
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Drawing pixels per unit of the window's size.</summary>
    public float Scale => offscreen ? FACTOR * density : 1f;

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
    public void End()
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
        var dest = new Rectangle(0, 0, Width, Height);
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
