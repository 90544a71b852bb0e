using Raylib_cs;

namespace Quadspin.Window.Text;

/// <summary>
/// Loads a font file at one pixel size into a texture atlas, and says when its letters do not
/// all fit. raylib sizes the atlas from the letters' total width, which a handful of big letters
/// can overflow; its own loader then leaves the letter that did not fit pointing at whatever
/// memory held, so a title could lose a letter or show a grey block. Packed here by raylib's
/// skyline packer instead, a letter that does not fit is marked as such.
/// </summary>
internal static class AtlasFont
{
    // The padding raylib's own loader gives each letter, so filtering never bleeds a neighbour in.
    private const int PADDING = 4;
    private const int SKYLINE_PACKING = 1;

    /// <summary>The font, or null when the file cannot be read or its letters overflow the atlas.</summary>
    public static unsafe Font? Load(string path, int pixels, int[] codepoints)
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
        if (!AllInside(recs, codepoints.Length, atlas.Width, atlas.Height))
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        Font font = new()
        {
            BaseSize = pixels,
            GlyphCount = codepoints.Length,
            GlyphPadding = PADDING,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    private static unsafe bool AllInside(Rectangle* recs, int count, int width, int height)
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
