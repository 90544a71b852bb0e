namespace Quadspin.Engine.Rendering;

/// <summary>A ring or part of one, between two radii and two angles (degrees, counter-clockwise from +x).</summary>
public sealed class RingRenderer : Renderer
{
    public float InnerRadius { get; set; } = 0.4f;
    public float OuterRadius { get; set; } = 0.5f;
    public float StartAngle { get; set; }
    public float EndAngle { get; set; } = 360f;
}
