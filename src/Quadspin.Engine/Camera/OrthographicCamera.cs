using System.Numerics;
using Quadspin.Engine.Core;

namespace Quadspin.Engine.Camera;

/// <summary>
/// An orthographic camera looking down the depth axis. World y points up; a smaller z is
/// nearer the viewer. The orthographic size is half the view's height in world units.
/// </summary>
public sealed class OrthographicCamera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Rgba Background { get; set; } = new(24, 28, 38);

    public float PixelsPerUnit => World.Screen.Height / (2f * OrthographicSize);

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Vector3 eye = Transform.Position;
        float ppu = PixelsPerUnit;
        float x = eye.X + (screen.X - World.Screen.Width / 2f) / ppu;
        float y = eye.Y - (screen.Y - World.Screen.Height / 2f) / ppu;
        return new Vector3(x, y, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 eye = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(
            World.Screen.Width / 2f + (world.X - eye.X) * ppu,
            World.Screen.Height / 2f - (world.Y - eye.Y) * ppu);
    }

    public float ViewWidth => 2f * OrthographicSize * World.Screen.Width / World.Screen.Height;
}
