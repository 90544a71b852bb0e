using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// Everything that decides how one renderer looks on screen this frame: which renderer, where its
/// plane lies and what it draws. Two frames whose looks are equal draw the same pixels for it, so
/// what was drawn of it can be kept.
/// </summary>
internal readonly struct RendererLook : IEquatable<RendererLook>
{
    private readonly Renderer renderer;
    private readonly ShapeFrame frame;
    private readonly Rgba color;
    private readonly Rgba second;
    private readonly Rgba third;
    private readonly Vector4 sizes;
    private readonly Vector2 point;
    private readonly string? text;
    private readonly bool lightStaysPut;

    public RendererLook(Renderer renderer, ShapeFrame frame)
    {
        this.renderer = renderer;
        this.frame = frame;
        color = renderer.Color;
        lightStaysPut = renderer.LightStaysPut;
        switch (renderer)
        {
            case CircleRenderer c:
                second = c.Highlight;
                third = c.Outline;
                sizes = new Vector4(c.Radius, c.OutlineWidth, c.HighlightOffset.X, c.HighlightOffset.Y);
                break;
            case RoundedRectRenderer r:
                second = r.BottomColor;
                third = r.Outline;
                sizes = new Vector4(r.Size.X, r.Size.Y, r.CornerRadius, r.OutlineWidth);
                break;
            case RingRenderer g:
                sizes = new Vector4(g.InnerRadius, g.OuterRadius, g.StartAngle, g.EndAngle);
                break;
            case TriangleRenderer t:
                sizes = new Vector4(t.A.X, t.A.Y, t.B.X, t.B.Y);
                point = t.C;
                break;
            case TextRenderer x:
                text = x.Text;
                sizes = new Vector4(x.Size, (float)x.Font, 0f, 0f);
                break;
        }
    }

    public Renderer Renderer => renderer;

    /// <summary>Its shading is laid out on the window, so turning it changes more than where it lies.</summary>
    public bool ShadedOnWindow => lightStaysPut && renderer switch
    {
        RoundedRectRenderer r => r.BottomColor.A > 0 && r.BottomColor != r.Color,
        CircleRenderer c => c.Highlight.A > 0,
        _ => false,
    };

    /// <summary>Where the renderer's plane lies on screen.</summary>
    public ShapeFrame Frame => frame;

    public bool Equals(RendererLook other) =>
        frame.Origin == other.frame.Origin && frame.AxisX == other.frame.AxisX && frame.AxisY == other.frame.AxisY
        && SameButPlace(other);

    /// <summary>The same renderer drawing the same shape, wherever its plane now lies.</summary>
    public bool SameButPlace(in RendererLook other) =>
        ReferenceEquals(renderer, other.renderer) && color == other.color && second == other.second && third == other.third
        && sizes == other.sizes && point == other.point && lightStaysPut == other.lightStaysPut && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is RendererLook other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(renderer, frame.Origin, color, sizes);

    public static bool operator ==(RendererLook a, RendererLook b) => a.Equals(b);

    public static bool operator !=(RendererLook a, RendererLook b) => !a.Equals(b);
}
