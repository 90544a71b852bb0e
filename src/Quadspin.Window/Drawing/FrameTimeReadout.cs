using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Small text in the top left corner with the time a frame takes (smoothed over the last frames)
/// and the frames per second it makes, drawn over the scene. Shown with --show-frame-time and
/// switched with F3. Formats into a kept buffer, so showing it allocates nothing.
/// </summary>
internal sealed class FrameTimeReadout(FontCache fonts, bool shown)
{
    // The share of each new frame in the smoothed time: about the last twenty frames count.
    private const float SMOOTHING = 0.05f;
    private const float TEXT_PIXELS = 14f;
    private const float WINDOW_HEIGHTS_PER_LINE = 50f;
    private const float PADDING = 4f;
    // Every letter the readout can show, so the font has them all from the start.
    private const string LETTERS = "0123456789. msfp";

    private static readonly Color Backing = new(0, 0, 0, 160);
    private static readonly Color Ink = new(235, 235, 235, 255);

    private readonly byte[] text = new byte[48];
    private float smoothed;

    public bool Shown { get; private set; } = shown;

    public void Toggle() => Shown = !Shown;

    /// <summary>Counts one frame of <paramref name="seconds"/>, shown or not, so the figure is ready when it is shown.</summary>
    public void Count(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        smoothed = smoothed <= 0f ? seconds : smoothed + SMOOTHING * (seconds - smoothed);
    }

    /// <summary>Draws the readout at <paramref name="density"/> real pixels to a window pixel.</summary>
    public unsafe void Draw(float density)
    {
        if (!Shown || smoothed <= 0f)
        {
            return;
        }

        Format(smoothed * 1000f, 1f / smoothed);
        // Grows with the window, as the game's own texts do, from its least size on a small one.
        float pixels = MathF.Round(MathF.Max(TEXT_PIXELS, Raylib.GetScreenHeight() / WINDOW_HEIGHTS_PER_LINE)) * density;
        (Font font, int fontPixels) = fonts.Get(TextFont.Regular, pixels, LETTERS);
        fixed (byte* p = text)
        {
            Vector2 extent = Raylib.MeasureTextEx(font, (sbyte*)p, fontPixels, 0f);
            float pad = PADDING * density * pixels / (TEXT_PIXELS * density);
            Raylib.DrawRectangleV(Vector2.Zero, extent + new Vector2(2f * pad, 2f * pad), Backing);
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(pad, pad), fontPixels, 0f, Ink);
        }
    }

    /// <summary>"16.7 ms  60 fps" into the buffer, ending in a zero byte.</summary>
    private void Format(float milliseconds, float fps)
    {
        Span<byte> into = text;
        int n = 0;
        Put(into, ref n, Math.Min(milliseconds, 9999f), "0.0");
        n += Copy(into[n..], " ms  "u8);
        Put(into, ref n, Math.Min(fps, 99999f), "0");
        n += Copy(into[n..], " fps"u8);
        into[n] = 0;
    }

    private static void Put(Span<byte> into, ref int n, float value, string format)
    {
        if (value.TryFormat(into[n..^1], out int written, format, CultureInfo.InvariantCulture))
        {
            n += written;
        }
    }

    private static int Copy(Span<byte> into, ReadOnlySpan<byte> what)
    {
        what.CopyTo(into);
        return what.Length;
    }
}
