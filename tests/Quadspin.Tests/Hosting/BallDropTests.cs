using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// A ball drops in by its scale alone: from the frame it is put to long after, it lies exactly
/// over its hole, and once the drop is over it is its own size again, whoever put it.
/// </summary>
public sealed class BallDropTests
{
    public static TheoryData<string> Putters() => new() { "a tap", "the computer" };

    [Theory]
    [MemberData(nameof(Putters))]
    public void A_dropping_ball_never_moves_and_ends_at_its_own_size(string putter)
    {
        var driver = new GameDriver(putter == "a tap" ? SceneIndex.LOCAL : SceneIndex.COMPUTER);
        driver.Step();
        if (putter == "the computer")
        {
            // The player takes white, so the computer puts the first ball.
            driver.Press("Choose White");
        }
        else
        {
            driver.TapCell(14);
        }

        GameObject? ball = null;
        for (int frame = 0; frame < 600 && ball is null; frame++)
        {
            driver.Step();
            ball = driver.World.Objects.FirstOrDefault(o => o.Tag == "Ball");
        }
        Assert.NotNull(ball);
        // Where it lies over its hole; the computer turns a quadrant at once, which may carry the hole.
        var rest = new Vector3(0f, 0f, Quadspin.Game.Board.BoardComponent.BALL_DEPTH_OFFSET);

        var scales = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.True(Vector3.Distance(rest, ball.Transform.LocalPosition) < 1e-5f, $"{putter}: the ball lies at {ball.Transform.LocalPosition}");
            scales.Add(ball.Transform.LossyScale.X);
            driver.Step();
        }

        Assert.True(scales[0] < 0.9f, $"{putter}: the ball is put at its full size, {scales[0]}");
        Assert.Contains(scales, s => s > 1f);
        Assert.Equal(Vector3.One, ball.Transform.LossyScale);
        Assert.All(ball.Children, c => Assert.Equal(Vector3.One, c.Transform.LossyScale));
        Assert.False(ball.GetComponent<BallDrop>()!.Enabled);
    }
}
