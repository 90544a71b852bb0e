/*
 * Decodes an image file into managed RGBA pixels stored row by row, which stay readable after
 * raylib's native memory is freed. Load and Of both end in the private constructor, which keeps
 * the array it is given. Of and Pixels clone at the boundary, so callers can't change a picture
 * through an array they hold.
 */
using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.Tests.WindowTesting;

/// <summary>A screenshot read into pixels by raylib's own image loading (no window needed).</summary>
public sealed class PngImage
{
    private readonly Rgba[] pixels;

    /// <summary>
    /// Runs before the first use of the type, so raylib's info messages are already silenced when
    /// Load calls it.
    /// </summary>
    static PngImage() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    private PngImage(int width, int height, Rgba[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>A picture of these pixels, row by row: a screenshot changed on purpose, for checks of the checks.</summary>
    public static PngImage Of(int width, int height, Rgba[] pixels) => new(width, height, (Rgba[])pixels.Clone());

    /// <summary>Every pixel, row by row (a copy).</summary>
    public Rgba[] Pixels() => (Rgba[])pixels.Clone();

    public int Width { get; }
    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get
        {
            // The cast turns a negative number into a huge one, so one comparison rejects both
            // ends. Without the check, (10, 0) in a picture 10 wide would silently read index 10,
            // which is pixel (0, 1).
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
            }

            return pixels[y * Width + x];
        }
    }

    /// <summary>Every pixel of a rectangle, row by row.</summary>
    public IEnumerable<Rgba> Region(int left, int top, int width, int height)
    {
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                yield return this[x, y];
            }
        }
    }

    public static unsafe PngImage Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("No image here", path);
        }

        Image image = Raylib.LoadImage(path);
        // raylib reports a failed load through null data, not an exception.
        if (image.Data == null)
        {
            throw new InvalidDataException($"{path} could not be read as an image");
        }
        try
        {
            Color* colours = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Rgba[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++)
                {
                    Color c = colours[i];
                    pixels[i] = new Rgba(c.R, c.G, c.B, c.A);
                }
                return new PngImage(image.Width, image.Height, pixels);
            }
            finally
            {
                // The colours are a native allocation separate from the image, so each has its own
                // finally.
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
