using Raylib_cs;

namespace Quadspin.Window.Text;

/// <summary>
/// A font file's letters at one pixel size, rasterised and packed into an image that is not yet
/// a texture: made on any thread, and made a font on the thread that draws. raylib sizes the atlas
/// from the letters' total width, which a handful of big letters can overflow; its own loader then
/// leaves the letter that did not fit pointing at whatever memory held, so a title could lose a
/// letter or show a grey block. Packed here by raylib's skyline packer instead, a letter that
/// does not fit is marked as such.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // The padding raylib's own loader gives each letter, so filtering never bleeds a neighbour in.
    private const int PADDING = 4;
    private const int SKYLINE_PACKING = 1;

    private readonly int pixels;
    private readonly int count;
    private Image image;
    private GlyphInfo* glyphs;
    private Rectangle* recs;

    private FontAtlas(int pixels, int count, Image image, GlyphInfo* glyphs, Rectangle* recs)
    {
        this.pixels = pixels;
        this.count = count;
        this.image = image;
        this.glyphs = glyphs;
        this.recs = recs;
    }

    /// <summary>The letters packed, or null when the file cannot be read or its letters overflow the atlas.</summary>
    public static FontAtlas? Rasterise(string path, int pixels, int[] codepoints)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, size, pixels, points, codepoints.Length, FontType.Default);
        }
        Raylib.UnloadFileData(data);
        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, PADDING, SKYLINE_PACKING);
        var made = new FontAtlas(pixels, codepoints.Length, atlas, glyphs, recs);
        if (!AllInside(recs, codepoints.Length, atlas.Width, atlas.Height))
        {
            made.Dispose();
            return null;
        }
        return made;
    }

    /// <summary>The font, its atlas made a texture; on the drawing thread, once. The font owns what the atlas held.</summary>
    public Font ToFont()
    {
        Font font = new()
        {
            BaseSize = pixels,
            GlyphCount = count,
            GlyphPadding = PADDING,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(image);
        image = default;
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>Frees what was never made a font.</summary>
    public void Dispose()
    {
        if (image.Data != null)
        {
            Raylib.UnloadImage(image);
            image = default;
        }
        if (recs != null)
        {
            Raylib.MemFree(recs);
            recs = null;
        }
        if (glyphs != null)
        {
            Raylib.UnloadFontData(glyphs, count);
            glyphs = null;
        }
    }

    private static bool AllInside(Rectangle* recs, int count, int width, int height)
    {
        for (int i = 0; i < count; i++)
        {
            Rectangle r = recs[i];
            if (r.X < 0 || r.Y < 0 || r.X + r.Width > width || r.Y + r.Height > height)
            {
                return false;
            }
        }
        return true;
    }
}
