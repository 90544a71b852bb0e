using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Scenes;

/// <summary>The white and black ball templates: a shaded ball with a soft shadow.</summary>
internal static class BallTemplates
{
    public const float RADIUS = 0.68f;

    public static readonly Template White = Make("White ball", Palette.WhiteBall, Palette.WhiteBallShine);
    public static readonly Template Black = Make("Black ball", Palette.BlackBall, Palette.BlackBallShine);

    private static Template Make(string name, Rgba body, Rgba shine) => new(name, world =>
    {
        GameObject ball = world.CreateObject(name);
        ball.Tag = "Ball";
        CircleRenderer r = ball.AddComponent<CircleRenderer>();
        r.Radius = RADIUS;
        r.Color = body;
        r.Highlight = shine;
        r.HighlightOffset = new Vector2(-0.32f, 0.34f);
        GameObject shadow = world.CreateObject(name + " shadow", ball);
        shadow.Transform.LocalPosition = new Vector3(0.09f, -0.12f, 0f);
        CircleRenderer s = shadow.AddComponent<CircleRenderer>();
        s.Radius = RADIUS;
        s.Color = Palette.BallShadow;
        s.DepthBias = 0.05f;
        return ball;
    });
}
