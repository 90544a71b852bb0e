using Quadspin.Engine.Core;

namespace Quadspin.Engine.Rendering;

/// <summary>
/// Drawing as data: a shape that the window host draws each frame, far to near, at its
/// object's world position, rotation about the depth axis and scale.
/// </summary>
public abstract class Renderer : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Extra depth offset in world units, for shapes that share an object but must stack.</summary>
    public float DepthBias { get; set; }

    public float DrawDepth => Transform.Position.Z + DepthBias;
}
