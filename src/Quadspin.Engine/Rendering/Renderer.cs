using System.Numerics;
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

    /// <summary>
    /// Drawn this far from its object, in world units whatever the object's turn: a shadow thrown
    /// by a light that does not turn with what throws it.
    /// </summary>
    public Vector2 WorldOffset { get; set; }

    /// <summary>
    /// Its shading (a box's top-to-bottom colours, a ball's lit spot) is laid out on the window
    /// rather than in its own turned plane, so the light falls from the same side however it turns.
    /// </summary>
    public bool LightStaysPut { get; set; }

    public float DrawDepth => Transform.Position.Z + DepthBias;
}
