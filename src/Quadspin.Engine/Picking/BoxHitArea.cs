using System.Numerics;
using Quadspin.Engine.Core;

namespace Quadspin.Engine.Picking;

/// <summary>A box-shaped 2D hit area in the object's local plane, with an offset from its centre.</summary>
public sealed class BoxHitArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>Whether the world point lies inside the box, the object's rotation and scale taken into account.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        float dx = local.X - Offset.X;
        float dy = local.Y - Offset.Y;
        return MathF.Abs(dx) <= Size.X / 2f && MathF.Abs(dy) <= Size.Y / 2f;
    }
}
