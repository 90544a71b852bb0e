using System.Numerics;

namespace Quadspin.Engine.Animation;

public enum AnimatedProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,

    /// <summary>Local rotation as Euler angles in degrees (x, y, z).</summary>
    Rotation,

    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Colour of the object's renderers (r, g, b, a in 0..1).</summary>
    Color,
}

public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>One animated property: keyframes at normalized times from 0 to 1, blended linearly.</summary>
public sealed class AnimationTrack(AnimatedProperty property, params Keyframe[] keys)
{
    public AnimatedProperty Property { get; } = property;
    public IReadOnlyList<Keyframe> Keys { get; } = keys.OrderBy(k => k.Time).ToArray();

    public Vector4 Sample(float t)
    {
        if (Keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (t <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            if (t <= Keys[i].Time)
            {
                Keyframe a = Keys[i - 1];
                Keyframe b = Keys[i];
                float span = b.Time - a.Time;
                float u = span <= 0f ? 1f : (t - a.Time) / span;
                return Vector4.Lerp(a.Value, b.Value, u);
            }
        }
        return Keys[^1].Value;
    }
}
