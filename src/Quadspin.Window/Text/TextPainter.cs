using System.Numerics;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Drawing;
using Raylib_cs;

namespace Quadspin.Window.Text;

/// <summary>
/// Draws a line of text centred on its object. The text's size is its font size (line height)
/// in world units; unturned text is put on whole pixels so its letters stay sharp.
/// </summary>
internal sealed class TextPainter(FontCache fonts)
{
    /// <summary>The size of the box round the text's letters, unturned, in drawing pixels; false when it draws nothing.</summary>
    public bool TryExtent(TextRenderer text, ShapeFrame frame, out Vector2 extent) => TryMeasure(text, frame, out _, out _, out extent);

    public void Draw(TextRenderer text, ShapeFrame frame)
    {
        if (!TryMeasure(text, frame, out Font font, out float drawSize, out Vector2 extent))
        {
            return;
        }

        float rotation = -text.Transform.AngleZ;
        Color tint = text.Color.ToRaylib();
        if (MathF.Abs(rotation) < 0.01f)
        {
            Vector2 corner = frame.Origin - extent / 2f;
            corner = new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y));
            Raylib.DrawTextEx(font, text.Text, corner, drawSize, 0f, tint);
        }
        else
        {
            Raylib.DrawTextPro(font, text.Text, frame.Origin, extent / 2f, rotation, drawSize, 0f, tint);
        }
    }

    /// <summary>The size in drawing pixels the text is drawn at; 0 when it draws nothing.</summary>
    public static float PixelsOf(TextRenderer text, ShapeFrame frame)
    {
        float pixels = text.Size * frame.AxisY.Length();
        return text.Text.Length == 0 || text.Color.A == 0 || pixels < 1f ? 0f : pixels;
    }

    /// <summary>The font, size and extent the text is drawn with; false when it draws nothing.</summary>
    private bool TryMeasure(TextRenderer text, ShapeFrame frame, out Font font, out float drawSize, out Vector2 extent)
    {
        font = default;
        drawSize = 0f;
        extent = Vector2.Zero;
        float pixels = PixelsOf(text, frame);
        if (pixels == 0f)
        {
            return false;
        }

        (font, int fontPixels) = fonts.Get(text.Font, pixels, text.Text);
        drawSize = MathF.Abs(pixels - fontPixels) < 0.5f ? fontPixels : pixels;
        extent = Raylib.MeasureTextEx(font, text.Text, drawSize, 0f);
        return true;
    }
}
