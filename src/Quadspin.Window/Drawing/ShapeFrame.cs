using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Where a renderer's local plane lies on the screen: the screen point of its local origin and the
/// screen step of one local unit along x and y, from its world position (and world offset), turn and scale.
/// </summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public Vector2 Origin { get; }
    public Vector2 AxisX { get; }
    public Vector2 AxisY { get; }

    /// <summary>About how many pixels one local unit spans, for choosing how finely to cut curves.</summary>
    public float PixelsPerUnit => MathF.Sqrt(MathF.Abs(AxisX.X * AxisY.Y - AxisX.Y * AxisY.X));

    public Vector2 ToScreen(Vector2 local) => Origin + local.X * AxisX + local.Y * AxisY;

    /// <summary>The frame of a renderer, in drawing pixels of <paramref name="pixelScale"/> to a window pixel.</summary>
    public static ShapeFrame Of(Renderer renderer, OrthographicCamera camera, float pixelScale)
    {
        Transform t = renderer.Transform;
        float ppu = camera.PixelsPerUnit * pixelScale;
        float angle = t.AngleZ * MathF.PI / 180f;
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        Vector3 scale = t.LossyScale;
        Vector2 origin = camera.WorldToScreen(t.Position + new Vector3(renderer.WorldOffset, 0f)) * pixelScale;
        // World y points up and screen y down, so the y of every step flips.
        Vector2 axisX = new Vector2(cos, -sin) * (scale.X * ppu);
        Vector2 axisY = new Vector2(-sin, -cos) * (scale.Y * ppu);
        return new ShapeFrame(origin, axisX, axisY);
    }
}
