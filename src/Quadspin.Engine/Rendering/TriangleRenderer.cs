using System.Numerics;

namespace Quadspin.Engine.Rendering;

/// <summary>A filled triangle given by three points in the object's local plane.</summary>
public sealed class TriangleRenderer : Renderer
{
    public Vector2 A { get; set; }
    public Vector2 B { get; set; }
    public Vector2 C { get; set; }
}
