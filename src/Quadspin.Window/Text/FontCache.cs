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
/// every frame), and meanwhile the nearest size stands in, scaled. The fonts the first frame
/// draws can be rasterised ahead, off the drawing thread (<see cref="Prepare"/>).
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
    private readonly Dictionary<(TextFont Face, int Pixels), (FontAtlas Atlas, SortedSet<int> Letters)> ahead = new();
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
        if (frame == 2)
        {
            // What the first frame did not draw after all.
            DropAhead();
        }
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
        int wanted = SizeOf(pixels);
        bool canMake = madeThisFrame < MAX_NEW_PER_FRAME || ahead.ContainsKey((face, wanted));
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
            hit = Make(face, wanted, FirstLetters(wanted), text);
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
        DropAhead();
    }

    /// <summary>
    /// Rasterises the fonts for these texts, at the pixel sizes they will be drawn at, so that the
    /// frame that draws them only makes their textures. Only before this cache is first drawn
    /// with, from any one thread: it touches no window.
    /// </summary>
    public void Prepare(IEnumerable<(TextFont Face, float Pixels, string Text)> texts)
    {
        var wanted = new Dictionary<(TextFont Face, int Pixels), SortedSet<int>>();
        foreach ((TextFont face, float pixels, string text) in texts)
        {
            int size = SizeOf(pixels);
            if (!wanted.TryGetValue((face, size), out SortedSet<int>? letters))
            {
                wanted[(face, size)] = letters = Letters(FirstLetters(size), "");
            }
            AddLetters(letters, text);
        }

        foreach (((TextFont face, int size), SortedSet<int> letters) in wanted)
        {
            if (Rasterise(FontFiles.PathOf(face), size, letters) is FontAtlas atlas)
            {
                ahead[(face, size)] = (atlas, letters);
            }
        }
    }

    private static int SizeOf(float pixels) => Math.Clamp((int)MathF.Round(pixels), MIN_PIXELS, MAX_PIXELS);

    private static IEnumerable<int> FirstLetters(int pixels) => pixels < HEADING_PIXELS ? FontFiles.BaseCodepoints() : [];

    private static SortedSet<int> Letters(IEnumerable<int> had, string text)
    {
        // The space is always there, so the atlas is never empty.
        var letters = new SortedSet<int>(had) { ' ' };
        AddLetters(letters, text);
        return letters;
    }

    private static void AddLetters(SortedSet<int> letters, string text)
    {
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            if (r.Value >= ' ')
            {
                letters.Add(r.Value);
            }
        }
    }

    /// <summary>The atlas of these letters; where they overflow it, of the common letters too, which <paramref name="letters"/> then holds.</summary>
    private static FontAtlas? Rasterise(string path, int pixels, SortedSet<int> letters)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var atlas = FontAtlas.Rasterise(path, pixels, [.. letters]);
        if (atlas is null)
        {
            // A handful of big letters can overflow their atlas; with the common letters
            // beside them they always fit.
            letters.UnionWith(FontFiles.BaseCodepoints());
            atlas = FontAtlas.Rasterise(path, pixels, [.. letters]);
        }
        return atlas;
    }

    private void DropAhead()
    {
        foreach ((FontAtlas atlas, _) in ahead.Values)
        {
            atlas.Dispose();
        }

        ahead.Clear();
    }

    private CachedFont Make(TextFont face, int pixels, IEnumerable<int> had, string text)
    {
        SortedSet<int> letters = Letters(had, text);
        Retire((face, pixels));
        string path = FontFiles.PathOf(face);
        FontAtlas? atlas;
        if (ahead.Remove((face, pixels), out (FontAtlas Atlas, SortedSet<int> Letters) early) && early.Letters.IsSupersetOf(letters))
        {
            (atlas, letters) = early;
        }
        else
        {
            early.Atlas?.Dispose();
            madeThisFrame++;
            atlas = Rasterise(path, pixels, letters);
        }

        bool owned = atlas is not null;
        Font font;
        if (atlas is not null)
        {
            font = atlas.ToFont();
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
