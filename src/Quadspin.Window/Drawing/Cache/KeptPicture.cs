using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// A picture the size of the window, kept between frames, that renderers which stay put are drawn
/// into once and that is put onto the window every frame instead: copied where it is opaque, laid
/// over by cover where it is not. Drawn with the frame's own blending onto a clear picture, it
/// holds its colours times their cover, so laid over the window by cover it gives the pixels the
/// renderers would have given drawn there.
/// </summary>
internal sealed partial class KeptPicture : IDisposable
{
    private const uint GL_FRAMEBUFFER = 0x8D40;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8;
    private const uint GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;

    private RenderTexture2D picture;
    private bool made;

    /// <summary>
    /// Starts drawing into the picture, made anew at <paramref name="width"/> × <paramref name="height"/>
    /// when its size differs, and cleared to <paramref name="clear"/> unless that is null.
    /// </summary>
    public void Begin(int width, int height, Color? clear)
    {
        Make(width, height);
        Raylib.BeginTextureMode(picture);
        if (clear is Color c)
        {
            Raylib.ClearBackground(c);
        }
    }

    /// <summary>
    /// Makes the picture at <paramref name="width"/> × <paramref name="height"/> unless it is that
    /// size already: done when the window takes a size, so that the frame a picture is first
    /// drawn does not also make it (raylib's log of it allocates).
    /// </summary>
    public void Make(int width, int height)
    {
        if (made && (picture.Texture.Width != width || picture.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(picture);
            made = false;
        }
        if (!made)
        {
            picture = Raylib.LoadRenderTexture(width, height);
            made = true;
        }
    }

    /// <summary>Back to drawing onto the window, whose coordinates then have to be set again.</summary>
    public static void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the picture's pixels in <paramref name="box"/> over the window's (or, when given, those
    /// of <paramref name="into"/>), as they are: the fastest way software GL has to put them there.
    /// </summary>
    public void CopyOnto(ScreenBox box, KeptPicture? into = null)
    {
        if (!made || box.IsEmpty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Both hold their rows alike, from the window's bottom, as GL counts them.
        int bottom = picture.Texture.Height - (box.Y + box.Height);
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, picture.Id);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, into?.picture.Id ?? 0);
        BlitFramebuffer(box.X, bottom, box.X + box.Width, bottom + box.Height, box.X, bottom, box.X + box.Width, bottom + box.Height, GL_COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>Lays the picture's pixels in <paramref name="box"/> over what is drawn there, by their cover.</summary>
    public void LayOver(ScreenBox box)
    {
        if (!made || box.IsEmpty)
        {
            return;
        }

        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // A picture's rows run from the window's bottom: a negative height turns them the window's way.
        var source = new Rectangle(box.X, picture.Texture.Height - box.Y - box.Height, box.Width, -box.Height);
        Raylib.DrawTextureRec(picture.Texture, source, new Vector2(box.X, box.Y), Color.White);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void Dispose()
    {
        if (made)
        {
            Raylib.UnloadRenderTexture(picture);
            made = false;
        }
    }

    // Raylib-cs binds this one without its arguments; raylib's own takes GL's.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
