using Quadspin.Engine.Logging;
using Quadspin.Engine.Rendering;
using Raylib_cs;

namespace Quadspin.Window.Text;

/// <summary>
/// Fonts rasterised at exactly the pixel size they are drawn at, so text stays crisp in any
/// window. Text sizes hold the common letters, and more as texts need them; a size for headings
/// holds only the letters drawn at it (a big title needs a handful, not a whole alphabet at its
/// size), and is made again with the new ones when a text needs more. Sizes are
/// kept while in use; a few are made per frame at most (a growing title would otherwise make one
/// every frame), and meanwhile the nearest size stands in, scaled.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MAX_SIZES = 32;
    private const int MAX_NEW_PER_FRAME = 3;
    private const int MIN_PIXELS = 4;
    private const int MAX_PIXELS = 400;
    // From this size on, a font holds only the letters drawn at it.
    private const int HEADING_PIXELS = 48;

    private readonly Dictionary<(TextFont Face, int Pixels), CachedFont> fonts = new();
    private readonly List<Font> retired = new();
    private readonly Log log;
    private readonly HashSet<TextFont> missing = new();
    private long frame;
    private int madeThisFrame;

    public FontCache(Log log) => this.log = log;

    /// <summary>How many times a nearest size has stood in for one not made yet, all told.</summary>
    public long StandIns { get; private set; }

    /// <summary>Call before drawing a frame: fonts dropped earlier are unloaded now that their last use is drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        madeThisFrame = 0;
        foreach (Font f in retired)
        {
            Raylib.UnloadFont(f);
        }

        retired.Clear();
        while (fonts.Count > MAX_SIZES)
        {
            KeyValuePair<(TextFont Face, int Pixels), CachedFont> oldest = fonts.MinBy(p => p.Value.LastUsed);
            Retire(oldest.Key);
        }
    }

    /// <summary>A font for drawing at <paramref name="pixels"/>; the returned size may differ while a new one waits its turn.</summary>
    public (Font Font, int Pixels) Get(TextFont face, float pixels, string text)
    {
        int wanted = Math.Clamp((int)MathF.Round(pixels), MIN_PIXELS, MAX_PIXELS);
        bool canMake = madeThisFrame < MAX_NEW_PER_FRAME;
        if (fonts.TryGetValue((face, wanted), out CachedFont? hit))
        {
            if (!hit.Covers(text))
            {
                if (canMake)
                {
                    hit = Make(face, wanted, hit.Letters, text);
                }
                else
                {
                    // Drawn this frame without its new letters.
                    StandIns++;
                }
            }
        }
        else if (!canMake && Nearest(face, wanted) is CachedFont near)
        {
            hit = near;
            StandIns++;
        }
        else
        {
            hit = Make(face, wanted, wanted < HEADING_PIXELS ? FontFiles.BaseCodepoints() : [], text);
        }
        hit.LastUsed = frame;
        return (hit.Font, hit.Pixels);
    }

    public void Dispose()
    {
        foreach ((TextFont Face, int Pixels) key in fonts.Keys.ToArray())
        {
            Retire(key);
        }

        foreach (Font f in retired)
        {
            Raylib.UnloadFont(f);
        }

        retired.Clear();
    }

    private CachedFont Make(TextFont face, int pixels, IEnumerable<int> had, string text)
    {
        madeThisFrame++;
        // The space is always there, so the atlas is never empty.
        var letters = new SortedSet<int>(had) { ' ' };
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            if (r.Value >= ' ')
            {
                letters.Add(r.Value);
            }
        }

        Retire((face, pixels));
        string path = FontFiles.PathOf(face);
        Font? loaded = null;
        if (File.Exists(path))
        {
            loaded = AtlasFont.Load(path, pixels, [.. letters]);
            if (loaded is null)
            {
                // A handful of big letters can overflow their atlas; with the common letters
                // beside them they always fit.
                letters.UnionWith(FontFiles.BaseCodepoints());
                loaded = AtlasFont.Load(path, pixels, [.. letters]);
            }
        }

        bool owned = loaded is not null;
        Font font;
        if (loaded is Font f)
        {
            font = f;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (missing.Add(face))
            {
                log.Warning($"Font file {path} is missing or unreadable; using the built-in font");
            }

            font = Raylib.GetFontDefault();
        }
        var made = new CachedFont(font, pixels, owned, letters);
        fonts[(face, pixels)] = made;
        return made;
    }

    private CachedFont? Nearest(TextFont face, int pixels) =>
        fonts.Where(p => p.Key.Face == face).Select(p => p.Value).MinBy(f => Math.Abs(f.Pixels - pixels));

    private void Retire((TextFont, int) key)
    {
        if (fonts.Remove(key, out CachedFont? f) && f.Owned)
        {
            retired.Add(f.Font);
        }
    }

    private sealed class CachedFont(Font font, int pixels, bool owned, SortedSet<int> letters)
    {
        public Font Font { get; } = font;
        public int Pixels { get; } = pixels;
        public bool Owned { get; } = owned;
        public SortedSet<int> Letters { get; } = letters;
        public long LastUsed { get; set; }

        // The built-in font stands in for a missing file with what it has.
        public bool Covers(string text)
        {
            if (!Owned)
            {
                return true;
            }

            foreach (System.Text.Rune r in text.EnumerateRunes())
            {
                if (r.Value >= ' ' && !Letters.Contains(r.Value))
                {
                    return false;
                }
            }
            return true;
        }
    }
}
