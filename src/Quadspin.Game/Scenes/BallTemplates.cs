using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Animation;

namespace Quadspin.Game.Scenes;

/// <summary>
/// The white and black ball templates: a shaded ball with a soft shadow, both lit from the top left
/// of the window however the quadrant under them has turned, dropping in as it is put.
/// </summary>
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
        r.LightStaysPut = true;
        GameObject shadow = world.CreateObject(name + " shadow", ball);
        CircleRenderer s = shadow.AddComponent<CircleRenderer>();
        s.WorldOffset = new Vector2(0.09f, -0.12f);
        s.Radius = RADIUS;
        s.Color = Palette.BallShadow;
        s.DepthBias = 0.05f;
        ball.AddComponent<BallDrop>();
        return ball;
    });
}
