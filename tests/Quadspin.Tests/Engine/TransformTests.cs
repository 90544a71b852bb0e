/*
 * Checks the geometry that carries balls along with a turning quadrant: positions under a rotated
 * parent, changes of parent, and the conversions and blends in VectorMath. Results are compared
 * with a tolerance, since rotations in floats are rarely exact. Where two sets of numbers can mean
 * the same rotation, the tests compare the rotations and not the numbers.
 */
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Maths;
using Quadspin.Engine.Scenes;

namespace Quadspin.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// One world serves every test here, so objects of earlier cases stay in it. Tests therefore
    /// keep their own references and do not look objects up by name.
    /// </summary>
    private static readonly World World = new(new SceneRegistry());

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the second case the local point (1, 0) turned by 90 degrees becomes (0, 1), which added
    /// to the parent at (3, 3) gives (3, 4).
    /// </summary>
    [Theory]
    // parent position, parent z angle, child local position, expected child world position
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(3f, 3f, 90f, 1f, 0f, 3f, 4f)]
    [InlineData(-2f, 1f, 180f, 1f, 2f, -3f, -1f)]
    [InlineData(0f, 0f, -90f, 0f, 1f, 1f, 0f)]
    public void ChildWorldPositionFollowsRotatedParent(float px, float py, float angle, float lx, float ly, float wx, float wy)
    {
        GameObject parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(px, py, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 0f, angle);
        GameObject child = World.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(lx, ly, 0f);

        Near(new Vector3(wx, wy, 0f), child.Transform.Position);

        // Setting a world position has to go back through the parent's rotation to a local one, or
        // reading it again would give another point.
        child.Transform.Position = new Vector3(wx + 1f, wy, 0f);
        Near(new Vector3(wx + 1f, wy, 0f), child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPositionAndRotation()
    {
        GameObject parent = World.CreateObject("quadrant");
        parent.Transform.Position = new Vector3(3.3f, -3.3f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        GameObject ball = World.CreateObject("ball");
        ball.Transform.Position = new Vector3(5f, -1f, -1.25f);

        ball.SetParent(parent);

        Near(new Vector3(5f, -1f, -1.25f), ball.Transform.Position);
        // A dot product near 1 means the ball is still unrotated in the world, although its parent
        // stands at 90 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, ball.Transform.Rotation) > 0.9999f);

        // Turning the parent now carries the child along.
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        // The ball lies (1.7, 2.3) from the parent; a further quarter turn makes that (-2.3, 1.7)
        // and leaves z alone.
        Near(new Vector3(3.3f - 2.3f, -3.3f + 1.7f, -1.25f), ball.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 135f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 back = VectorMath.ToEuler(VectorMath.FromEuler(new Vector3(x, y, z)));
        Quaternion a = VectorMath.FromEuler(new Vector3(x, y, z));
        Quaternion b = VectorMath.FromEuler(back);
        // Different angles can describe one rotation, so the quaternions are compared. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void VectorSlerpTurnsAboutTheOriginAndBlendsLength()
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(0f, 4f, 0f);
        Vector3 mid = VectorMath.Slerp(a, b, 0.5f);
        // Halfway between lengths 2 and 4 is 3, at 45 degrees, so each coordinate is 3 divided by
        // the root of 2, which is the root of 4.5.
        Near(new Vector3(MathF.Sqrt(4.5f), MathF.Sqrt(4.5f), 0f), mid);
        Near(a, VectorMath.Slerp(a, b, 0f));
        Near(b, VectorMath.Slerp(a, b, 1f));
    }

    [Fact]
    public void QuaternionSlerpTakesTheShorterArc()
    {
        Quaternion from = VectorMath.FromEuler(new Vector3(0f, 0f, 350f));
        Quaternion to = VectorMath.FromEuler(new Vector3(0f, 0f, 10f));
        // Halfway along the short way is 0 degrees, not 180.
        Vector3 half = VectorMath.ToEuler(VectorMath.Slerp(from, -to, 0.5f));
        // Rounding can put the angle just below 360 instead of at 0, so both ends are accepted.
        Assert.True(half.Z < 0.01f || half.Z > 359.99f, $"{half}");
    }
}
