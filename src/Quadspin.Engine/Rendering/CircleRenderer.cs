using Quadspin.Engine.Core;

namespace Quadspin.Engine.Rendering;

/// <summary>A filled circle, optionally shaded toward a highlight and outlined.</summary>
public sealed class CircleRenderer : Renderer
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Colour of the lit spot; transparent for a flat circle.</summary>
    public Rgba Highlight { get; set; } = Rgba.Transparent;

    /// <summary>
    /// Where the lit spot sits, as a fraction of the radius (negative x is left, positive y is up),
    /// in the circle's own plane, or on the window with <see cref="Renderer.LightStaysPut"/>.
    /// </summary>
    public System.Numerics.Vector2 HighlightOffset { get; set; } = new(-0.3f, 0.3f);

    public Rgba Outline { get; set; } = Rgba.Transparent;
    public float OutlineWidth { get; set; }
}
