using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;
using Quadspin.Window.Drawing;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// The light over the board stays put while quadrants turn: on every frame of several turns and
/// after them, each plate is shaded from the top of the window to its bottom, and each shadow
/// falls the same way and distance from its plate, as the window host would draw them.
/// </summary>
public sealed class TurningLightTests
{
    [Fact]
    public void Plates_keep_their_shading_and_shadows_through_turns()
    {
        var driver = new GameDriver(SceneIndex.LOCAL);
        driver.Step();
        var camera = (OrthographicCamera)driver.World.MainCamera!;
        (int Quadrant, bool Left)[] turns = [(0, true), (3, false), (0, true), (1, true), (0, false)];
        foreach ((int q, bool left) in turns)
        {
            Rotator rotator = driver.Object("Places" + q).GetComponent<Rotator>()!;
            if (left)
            {
                rotator.TurnLeft();
            }
            else
            {
                rotator.TurnRight();
            }
            for (int frame = 0; frame < 50; frame++)
            {
                driver.Step();
                for (int k = 0; k < 4; k++)
                {
                    LitAsAtRest(driver.Object("Places" + k), camera, $"after turn of {q}, frame {frame}, quadrant {k}");
                }
            }
        }
    }

    private static void LitAsAtRest(GameObject quadrant, OrthographicCamera camera, string when)
    {
        RoundedRectRenderer plate = quadrant.GetComponent<RoundedRectRenderer>()!;
        RoundedRectRenderer shadow = quadrant.Children.Single(c => c.Name.EndsWith(" shadow", StringComparison.Ordinal)).GetComponent<RoundedRectRenderer>()!;
        var p = ShapeFrame.Of(plate, camera, 1f);
        var s = ShapeFrame.Of(shadow, camera, 1f);

        // Toward the bottom right of the window, by the same distance whatever the plate's turn.
        Vector2 offset = s.Origin - p.Origin;
        Vector2 expected = new Vector2(0.18f, 0.24f) * camera.PixelsPerUnit;
        Assert.True(Vector2.Distance(expected, offset) < 0.01f, $"{when}: the shadow lies {offset} from its plate, not {expected}");
        Assert.True(Vector2.Distance(p.AxisX, s.AxisX) < 1e-3f && Vector2.Distance(p.AxisY, s.AxisY) < 1e-3f, $"{when}: the shadow is not the plate's shape");

        // Across the window the plate is one colour; down it, it darkens.
        float d = 0.35f * plate.Size.Y * camera.PixelsPerUnit;
        Rgba left = Shade(plate, p, new Vector2(-d, 0f));
        Rgba right = Shade(plate, p, new Vector2(d, 0f));
        Rgba high = Shade(plate, p, new Vector2(0f, -d));
        Rgba low = Shade(plate, p, new Vector2(0f, d));
        Assert.True(Math.Abs(left.R - right.R) <= 1 && Math.Abs(left.G - right.G) <= 1, $"{when}: {left} on the left, {right} on the right");
        Assert.True(high.R > low.R + 10, $"{when}: {high} above, {low} below");
    }

    /// <summary>The colour the plate is drawn with at a point this far from its centre on the window.</summary>
    private static Rgba Shade(RoundedRectRenderer plate, ShapeFrame frame, Vector2 fromCentre)
    {
        float det = frame.AxisX.X * frame.AxisY.Y - frame.AxisY.X * frame.AxisX.Y;
        var local = new Vector2(
            (fromCentre.X * frame.AxisY.Y - frame.AxisY.X * fromCentre.Y) / det,
            (frame.AxisX.X * fromCentre.Y - fromCentre.X * frame.AxisX.Y) / det);
        return ShapePen.ShadeAt(frame, plate.Size / 2f, local, plate.Color, plate.BottomColor, plate.LightStaysPut);
    }
}
