using System.Numerics;

namespace Quadspin.Engine.Maths;

/// <summary>Interpolations and Euler-angle conversions used by transforms and animations.</summary>
public static class VectorMath
{
    private const float DEG = 180f / MathF.PI;
    private const float RAD = MathF.PI / 180f;

    /// <summary>
    /// Spherical interpolation of two position vectors about the world origin: the direction
    /// turns from a toward b by the fraction t of the angle between them, while the length goes
    /// linearly from |a| to |b|. Zero-length or parallel vectors fall back to a straight blend.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float lenA = a.Length();
        float lenB = b.Length();
        if (lenA < 1e-6f || lenB < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        Vector3 dirA = a / lenA;
        Vector3 dirB = b / lenB;
        float dot = Math.Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        float length = lenA + (lenB - lenA) * t;
        var cross = Vector3.Cross(dirA, dirB);
        Vector3 axis;
        if (cross.LengthSquared() < 1e-10f)
        {
            // Same direction: a straight blend. Opposite: turn about any axis perpendicular to a.
            if (dot > 0f)
            {
                return Vector3.Lerp(a, b, t);
            }

            axis = Vector3.Cross(dirA, Vector3.UnitZ);
            if (axis.LengthSquared() < 1e-8f)
            {
                axis = Vector3.Cross(dirA, Vector3.UnitX);
            }

            axis = Vector3.Normalize(axis);
        }
        else
        {
            axis = Vector3.Normalize(cross);
        }
        float angle = MathF.Acos(dot);
        var dir = Vector3.Transform(dirA, Quaternion.CreateFromAxisAngle(axis, angle * t));
        return dir * length;
    }

    /// <summary>Quaternion interpolation along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Rotation from Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * RAD, degrees.X * RAD, degrees.Z * RAD);

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation made as <see cref="FromEuler"/> makes it.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap(x * DEG), Wrap(y * DEG), Wrap(z * DEG));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 359.9995f ? 0f : d;
    }
}
