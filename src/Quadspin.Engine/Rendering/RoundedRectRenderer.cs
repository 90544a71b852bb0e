using System.Numerics;
using Quadspin.Engine.Core;

namespace Quadspin.Engine.Rendering;

/// <summary>A filled rectangle with rounded corners, turned with its object.</summary>
public sealed class RoundedRectRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Corner radius in world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>
    /// A second colour toward the bottom edge, for a soft vertical gradient; transparent for none.
    /// With <see cref="Renderer.LightStaysPut"/> it is toward the bottom of the window instead.
    /// </summary>
    public Rgba BottomColor { get; set; } = Rgba.Transparent;

    public Rgba Outline { get; set; } = Rgba.Transparent;
    public float OutlineWidth { get; set; }
}
