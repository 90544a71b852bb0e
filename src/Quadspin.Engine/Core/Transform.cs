/*
 * Stores only local values and works out the world ones on each read by walking up the parents, so
 * moving a parent moves its children with nothing to refresh. The world setters convert back to
 * local values through the current parent. SetParent keeps both sides of the link, parent and
 * child list, in step and then tells the GameObject, whose shown state depends on its ancestors.
 */
using System.Numerics;
using Quadspin.Engine.Maths;

namespace Quadspin.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => parent is null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parent is null ? LocalScale : parent.LossyScale * LocalScale;

    /// <summary>Angle about the depth axis in degrees, for drawing flat shapes.</summary>
    public float AngleZ
    {
        get
        {
            // The Z angle taken from the quaternion: a quarter turn has W and Z near 0.707, giving
            // atan2(1, 0), which is 90 degrees.
            Quaternion q = Rotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
    }

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 scale = LossyScale;
        // Undoes TransformPoint in reverse order: position, rotation, then scale. With the origin
        // at x 10, scale 2 and no rotation, world x 14 gives local 2.
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(local.X, scale.X), Div(local.Y, scale.Y), Div(local.Z, scale.Z));
    }

    /// <summary>Makes this a child of <paramref name="newParent"/> (or a root), keeping its world position and rotation.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
        {
            return;
        }

        // Checked before anything changes, so a refused parent leaves the tree as it was. A loop
        // would make the walks up the parents endless.
        for (Transform? t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }
        // Read while the old parent is still linked, because both getters go through it.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            // Local scale is not adjusted, so the world scale may change under the new parent.
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.ParentChanged();
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>
    /// An axis scaled to nearly zero has no inverse, so it gives 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? 0f : a / b;
}
