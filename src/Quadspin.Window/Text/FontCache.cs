using Quadspin.Engine.Logging;
using Quadspin.Engine.Rendering;
using Raylib_cs;

namespace Quadspin.Window.Text;

/// <summary>
/// Fonts rasterised at exactly the pixel size they are drawn at, so text stays crisp in any
/// window. Sizes are kept while in use; a few new sizes are made per frame at most (a growing
/// title would otherwise make one every frame), and meanwhile the nearest size stands in, scaled.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MAX_SIZES = 32;
    private const int MAX_NEW_PER_FRAME = 3;
    private const int MIN_PIXELS = 4;
    private const int MAX_PIXELS = 400;

    private readonly Dictionary<(TextFont Face, int Pixels), CachedFont> fonts = new();
    private readonly List<Font> retired = new();
    private readonly SortedSet<int> codepoints = new(FontFiles.BaseCodepoints());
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
        AddCodepoints(text);
        int wanted = Math.Clamp((int)MathF.Round(pixels), MIN_PIXELS, MAX_PIXELS);
        if (!fonts.TryGetValue((face, wanted), out CachedFont? hit))
        {
            if (madeThisFrame >= MAX_NEW_PER_FRAME && Nearest(face, wanted) is CachedFont near)
            {
                hit = near;
                StandIns++;
            }
            else
            {
                hit = Make(face, wanted);
            }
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

    private CachedFont Make(TextFont face, int pixels)
    {
        madeThisFrame++;
        string path = FontFiles.PathOf(face);
        Font font;
        if (File.Exists(path))
        {
            int[] points = codepoints.ToArray();
            font = Raylib.LoadFontEx(path, pixels, points, points.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (missing.Add(face))
            {
                log.Warning($"Font file {path} is missing; using the built-in font");
            }

            font = Raylib.GetFontDefault();
        }
        var made = new CachedFont(font, pixels, File.Exists(path));
        fonts[(face, pixels)] = made;
        return made;
    }

    private CachedFont? Nearest(TextFont face, int pixels) =>
        fonts.Where(p => p.Key.Face == face).Select(p => p.Value).MinBy(f => Math.Abs(f.Pixels - pixels));

    private void AddCodepoints(string text)
    {
        bool added = false;
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && codepoints.Add(r.Value))
            {
                added = true;
            }
        }
        if (!added)
        {
            return;
        }
        // The atlases lack the new letters: make them again as they are next needed.
        foreach ((TextFont Face, int Pixels) key in fonts.Keys.ToArray())
        {
            Retire(key);
        }
    }

    private void Retire((TextFont, int) key)
    {
        if (fonts.Remove(key, out CachedFont? f) && f.Owned)
        {
            retired.Add(f.Font);
        }
    }

    private sealed class CachedFont(Font font, int pixels, bool owned)
    {
        public Font Font { get; } = font;
        public int Pixels { get; } = pixels;
        public bool Owned { get; } = owned;
        public long LastUsed { get; set; }
    }
}
