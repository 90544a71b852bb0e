using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Text;

/// <summary>The font files shipped next to the program, and the letters loaded from them.</summary>
internal static class FontFiles
{
    public static string PathOf(TextFont font) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts",
        font == TextFont.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    /// <summary>Printable ASCII and the few symbols the game's labels use; others are added when first seen.</summary>
    public static IEnumerable<int> BaseCodepoints()
    {
        for (int c = 32; c < 127; c++)
        {
            yield return c;
        }

        int[] symbols =
        [
            0x00B7, 0x00D7, 0x2013, 0x2014, 0x2019, 0x2022, 0x2026,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB,
            0x25B6, 0x25C0, 0x25CF, 0x25CB, 0x275A, 0x2713, 0x2715,
        ];
        foreach (int s in symbols)
        {
            yield return s;
        }
    }
}
