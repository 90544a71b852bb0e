using System.Buffers.Binary;
using System.Text;
using Quadspin.Engine.Rendering;

namespace Quadspin.Tests.TestKit;

/// <summary>
/// How wide a line of text is drawn, from the advance widths in the shipped font files, scaled
/// as the window's font loader scales them (the font size spans ascender to descender).
/// </summary>
public static class TextExtent
{
    private static readonly Lazy<Face> Regular = new(() => Face.Load("DejaVuSans.ttf"));
    private static readonly Lazy<Face> Bold = new(() => Face.Load("DejaVuSans-Bold.ttf"));

    /// <summary>The width in world units of <paramref name="text"/> at a letter height of <paramref name="size"/>.</summary>
    public static float Width(string text, float size, TextFont font)
    {
        Face face = font == TextFont.Bold ? Bold.Value : Regular.Value;
        float units = 0f;
        foreach (Rune r in text.EnumerateRunes())
        {
            units += face.Advance(r.Value);
        }
        return units * size / face.LineUnits;
    }

    /// <summary>The em of <paramref name="font"/> as a share of its line, which a text's size spans.</summary>
    public static float EmShare(TextFont font)
    {
        Face face = font == TextFont.Bold ? Bold.Value : Regular.Value;
        return (float)face.EmUnits / face.LineUnits;
    }

    private sealed class Face
    {
        private readonly ushort[] advances;
        private readonly Dictionary<int, int> glyphs;

        private Face(ushort[] advances, Dictionary<int, int> glyphs, int lineUnits, int emUnits)
        {
            this.advances = advances;
            this.glyphs = glyphs;
            LineUnits = lineUnits;
            EmUnits = emUnits;
        }

        public int LineUnits { get; }
        public int EmUnits { get; }

        public int Advance(int codepoint)
        {
            int glyph = glyphs.GetValueOrDefault(codepoint);
            return advances[Math.Min(glyph, advances.Length - 1)];
        }

        public static Face Load(string file)
        {
            byte[] data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file));
            Dictionary<string, int> tables = new();
            int count = U16(data, 4);
            for (int i = 0; i < count; i++)
            {
                int at = 12 + 16 * i;
                tables[Encoding.ASCII.GetString(data, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            }

            int hhea = tables["hhea"];
            int lineUnits = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
            int metrics = U16(data, hhea + 34);
            int hmtx = tables["hmtx"];
            ushort[] advances = new ushort[metrics];
            for (int g = 0; g < metrics; g++)
            {
                advances[g] = (ushort)U16(data, hmtx + 4 * g);
            }
            int emUnits = U16(data, tables["head"] + 18);
            return new Face(advances, ReadCmap(data, tables["cmap"]), lineUnits, emUnits);
        }

        // The Windows Unicode subtable, format 4: segments of code points mapped by delta or by a glyph array.
        private static Dictionary<int, int> ReadCmap(byte[] data, int cmap)
        {
            var map = new Dictionary<int, int>();
            int subtables = U16(data, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int at = cmap + 4 + 8 * i;
                if (U16(data, at) != 3 || U16(data, at + 2) != 1)
                {
                    continue;
                }

                int table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
                int segments = U16(data, table + 6) / 2;
                int ends = table + 14;
                int starts = ends + 2 * segments + 2;
                int deltas = starts + 2 * segments;
                int offsets = deltas + 2 * segments;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(data, ends + 2 * s);
                    int start = U16(data, starts + 2 * s);
                    int delta = (short)U16(data, deltas + 2 * s);
                    int offset = U16(data, offsets + 2 * s);
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph = offset == 0 ? c : U16(data, offsets + 2 * s + offset + 2 * (c - start));
                        map[c] = glyph == 0 && offset != 0 ? 0 : (glyph + delta) & 0xFFFF;
                    }
                }
                break;
            }
            return map;
        }

        private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    }
}
