using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

public class RotatorTests
{
    private readonly GameDriver driver = new(SceneIndex.LOCAL);

    private (Rotator Rotator, Transform Transform, Vector3 Home) Quadrant(string name)
    {
        GameObject q = driver.Object(name);
        return (q.GetComponent<Rotator>()!, q.Transform, q.Transform.Position);
    }

    private static float AngleZ(Transform t) => t.EulerAngles.Z;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // Where the quadrant stands on the board, and how near it is drawn, apart.
    private static void OnBoard(Vector3 expected, Vector3 actual, float depth)
    {
        Near(new Vector3(expected.X, expected.Y, 0f), new Vector3(actual.X, actual.Y, 0f));
        Assert.Equal(depth, actual.Z, 4);
    }

    [Theory]
    // quadrant, left?, lift vector, angle after the turn
    [InlineData("Places0", true, -1f, 1f, 90f)]
    [InlineData("Places0", false, -1f, 1f, 270f)]
    [InlineData("Places1", true, 1f, 1f, 90f)]
    [InlineData("Places2", false, -1f, -1f, 270f)]
    [InlineData("Places3", true, 1f, -1f, 90f)]
    public void LiftsTurnsAndSettlesOnSchedule(string name, bool left, float liftX, float liftY, float endAngle)
    {
        (Rotator? rotator, Transform? t, Vector3 rest) = Quadrant(name);
        Vector3 lifted = rest + new Vector3(liftX, liftY, 0f);
        // A turn keeps the quadrant's depth: lifted away from the board's middle, it sweeps over no other quadrant.
        float turning = rest.Z;
        if (left)
        {
            rotator.TurnLeft();
        }
        else
        {
            rotator.TurnRight();
        }

        driver.Step(3); // 0.05 s: halfway out
        OnBoard(Vector3.Lerp(rest, lifted, 0.5f), t.Position, turning);
        Assert.Equal(0f, AngleZ(t), 3);

        driver.Step(3); // 0.1 s: out, not yet turned
        OnBoard(lifted, t.Position, turning);
        Assert.Equal(0f, AngleZ(t), 3);

        driver.Step(15); // 0.35 s: halfway round
        Assert.Equal(left ? 45f : 315f, AngleZ(t), 2);
        OnBoard(lifted, t.Position, turning);

        driver.Step(15); // 0.6 s: turned exactly, still out
        Assert.Equal(endAngle, AngleZ(t), 3);
        OnBoard(lifted, t.Position, turning);

        driver.Step(3); // 0.65 s: halfway back
        OnBoard(Vector3.Lerp(lifted, rest, 0.5f), t.Position, turning);
        Assert.DoesNotContain(Announced(), a => a.StartsWith("turn settled", StringComparison.Ordinal));

        driver.Step(3); // 0.7 s: at rest, and said so for whoever waits to play on a still board
        Near(rest, t.Position);
        Assert.Equal(endAngle, AngleZ(t), 3);
        Assert.Single(Announced(), "turn settled " + name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ATurningQuadrantAndWhatItCarriesKeepTheirDepths(int q, bool left)
    {
        // Balls on every quadrant, the last one on the quadrant that turns, so its mark rides along.
        driver.Move(0, 3, true);
        driver.Move(4, 0, false);
        driver.Move(19, 1, true);
        driver.Move(22, 2, false);
        driver.TapCell(q switch { 0 => 7, 1 => 10, 2 => 25, _ => 28 });
        driver.TapQuadrant(q);
        Dictionary<Renderer, float> atRest = Depths();

        driver.Press(left ? "Turn Left" : "Turn Right");
        GameObject turning = driver.Object("Places" + q.ToString(CultureInfo.InvariantCulture));
        // Lifting, halfway round, dropping back, settled.
        foreach (int frames in new[] { 3, 18, 18, 60 })
        {
            driver.Step(frames);
            Dictionary<Renderer, float> now = Depths();
            Assert.True(now.Keys.Count(r => Carries(turning, r.GameObject)) >= 13, "the turning quadrant's shapes are shown"); // shadow, plate, 9 holes, ball and its shadow
            // Every shape still shown (the turn buttons and area glows are gone) at its depth.
            foreach ((Renderer r, float depth) in now.Where(s => atRest.ContainsKey(s.Key)))
            {
                Assert.Equal(atRest[r], depth, 4);
            }
        }
        Assert.Equal(0f, turning.Transform.Position.Z, 4);
    }

    private static bool Carries(GameObject quadrant, GameObject o)
    {
        for (GameObject? p = o; p is not null; p = p.Parent)
        {
            if (p == quadrant)
            {
                return true;
            }
        }
        return false;
    }

    private Dictionary<Renderer, float> Depths()
    {
        var renderers = new List<Renderer>();
        driver.World.CollectRenderers(renderers);
        return renderers.ToDictionary(r => r, r => r.DrawDepth);
    }

    private IEnumerable<string> Announced() =>
        driver.World.Log.Entries.Where(e => e.Level == LogLevel.Debug).Select(e => e.Message);

    [Fact]
    public void FourLeftTurnsComeBackAndLongFramesSnapEachPhase()
    {
        (Rotator? rotator, Transform? t, Vector3 rest) = Quadrant("Places2");
        for (int i = 0; i < 4; i++)
        {
            rotator.TurnLeft();
            driver.Host.Step(4, 0.5f);
            Near(rest, t.Position);
        }
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, t.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(0.65f)]
    [InlineData(0.3f)]
    [InlineData(0.05f)]
    public void ATurnStartedWhileOneRunsFinishesTheFirstAndEndsInPlace(float gap)
    {
        (Rotator? rotator, Transform? t, Vector3 rest) = Quadrant("Places0");
        rotator.TurnLeft();
        driver.RunSeconds(gap);
        rotator.TurnLeft();
        driver.Settle();
        Near(rest, t.Position);
        Assert.Equal(180f, AngleZ(t), 3);
        // Half a turn round: what stood on the corner cell 0 stands on the far corner, cell 14.
        Near(new Vector3(Game.Scenes.BoardBuilder.CellCentre(14), 0f), driver.Object("0").Transform.Position);
    }

    [Fact]
    public void TheTurnCarriesTheTargetsAndBallsOfTheQuadrant()
    {
        driver.TapCell(0);
        GameObject target = driver.Object("0");
        GameObject ball = target.Children.First(c => c.Tag == "Ball");
        Quadrant("Places0").Rotator.TurnLeft();
        driver.Settle();
        // Counter-clockwise: the top-left corner goes to the bottom-left, cell 12.
        Vector2 cell12 = Game.Scenes.BoardBuilder.CellCentre(12);
        Near(new Vector3(cell12, -1.25f), ball.Transform.Position);
        Near(new Vector3(cell12, 0f), target.Transform.Position);
    }

    [Theory]
    [InlineData("places0")]
    [InlineData("Places4")]
    [InlineData("Board")]
    public void AnyOtherNameDoesNothing(string name)
    {
        GameObject o = driver.World.CreateObject(name);
        o.Transform.Position = new Vector3(2f, 2f, 0f);
        Rotator r = o.AddComponent<Rotator>();
        r.TurnLeft();
        r.TurnRight();
        driver.Step(60);
        Assert.Equal(new Vector3(2f, 2f, 0f), o.Transform.Position);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
    }
}
