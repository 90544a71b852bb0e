using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;
using Quadspin.Window.Drawing;
using Quadspin.Window.Drawing.Cache;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// The order the picture cache draws in: renderers trade places only where they share no pixel,
/// and a quadrant turning among still ones, at the depth of the rest, leaves the whole still board
/// behind it, so that the board is one kept picture and only the turn is drawn afresh.
/// </summary>
public sealed class DrawOrderTests
{
    private const int LIFTED = (int)(Rotator.LIFT_TIME / HeadlessHost.FRAME_TIME);
    private const int DROPPING = (int)(Rotator.RETURN_WAIT / HeadlessHost.FRAME_TIME);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_turning_quadrant_leaves_the_still_board_behind_it_and_only_shapes_apart_trade_places(int q, bool left)
    {
        var driver = new GameDriver(SceneIndex.LOCAL);
        // Balls on every quadrant, the last one on the quadrant that turns, so its mark rides along.
        driver.Move(0, 3, true);
        driver.Move(4, 0, false);
        driver.Move(19, 1, true);
        driver.Move(22, 2, false);
        driver.TapCell(q switch { 0 => 7, 1 => 10, 2 => 25, _ => 28 });
        driver.TapQuadrant(q);
        var cache = new CacheOrder(driver.World);
        for (int i = 0; i < 2 * StillRuns.CALM_FRAMES; i++)
        {
            driver.Step();
            cache.Next();
        }

        driver.Press(left ? "Turn Left" : "Turn Right");
        GameObject turning = driver.Object("Places" + q.ToString(CultureInfo.InvariantCulture));
        GameObject[] still = Enumerable.Range(0, 4).Where(k => k != q).Select(k => driver.Object("Places" + k.ToString(CultureInfo.InvariantCulture))).ToArray();
        // Every frame of the turn, from the lift to the drop.
        for (int frame = 0; frame < DROPPING + (int)(Rotator.RETURN_TIME / HeadlessHost.FRAME_TIME) + 2; frame++)
        {
            driver.Step();
            List<Renderer> drawn = cache.Next();
            cache.AssertOnlyShapesApartTradePlaces($"frame {frame}");
            List<int> carried = Indices(drawn, r => Carries(turning, r.GameObject) || r.GameObject.Name is "Last Ball" or "Last Turned Quadrant");
            List<int> stillBoard = Indices(drawn, r => r.GameObject.Name == "Board" || still.Any(s => Carries(s, r.GameObject)));
            Assert.True(carried.Count >= 14, $"{carried.Count} renderers ride along"); // shadow, plate, 9 holes, ball and its shadow, mark
            // While it is out (in its last frames home its shadow nears the next plate, and they keep the world's order).
            if (frame >= LIFTED && frame < DROPPING)
            {
                Assert.True(stillBoard[^1] < carried[0], $"frame {frame}: the still board's {drawn[stillBoard[^1]].GameObject.Name} is drawn after the turn's {drawn[carried[0]].GameObject.Name}"
                    + $"; in between: {string.Join(", ", drawn.Skip(carried[0]).Take(stillBoard[^1] - carried[0]).Select(r => r.GameObject.Name))}");
            }
        }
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

    private static List<int> Indices(List<Renderer> renderers, Func<Renderer, bool> which) =>
        Enumerable.Range(0, renderers.Count).Where(i => which(renderers[i])).ToList();

    /// <summary>The cache's order for the world's frames, as the cached drawer plans it (a text, whose letters need the window's fonts, given a box of an em a letter).</summary>
    private sealed class CacheOrder(World world)
    {
        private readonly RendererHeat heat = new();
        private readonly DrawOrder order = new();
        private readonly List<Renderer> renderers = new();
        private readonly List<ShapeFrame> frames = new();
        private readonly List<bool> hot = new();

        public List<Renderer> Last { get; } = new();

        public List<Renderer> Next()
        {
            var camera = (OrthographicCamera)world.MainCamera!;
            world.CollectRenderers(renderers);
            frames.Clear();
            hot.Clear();
            heat.BeginFrame();
            foreach (Renderer r in renderers)
            {
                var frame = ShapeFrame.Of(r, camera, 1f);
                frames.Add(frame);
                hot.Add(heat.Take(new RendererLook(r, frame)));
            }
            heat.EndFrame(renderers.Count);
            order.Plan(renderers.Count, i => hot[i], Of);
            Last.Clear();
            Last.AddRange(order.Order.Select(i => renderers[i]));
            return Last;
        }

        private Footprint Of(int i)
        {
            if (renderers[i] is not TextRenderer t)
            {
                return Footprint.Of(renderers[i], frames[i]);
            }
            float em = t.Size * frames[i].AxisY.Length();
            return Footprint.Of(Quadspin.Window.Drawing.Cache.ScreenBox.Around(frames[i].Origin, new Vector2(t.Text.Length * em / 2f + em, em)));
        }

        /// <summary>Every two renderers drawn in the other order than the world's share no pixel.</summary>
        public void AssertOnlyShapesApartTradePlaces(string when)
        {
            List<int> o = order.Order;
            Assert.Equal(Enumerable.Range(0, renderers.Count), o.Order());
            for (int i = 0; i < o.Count; i++)
            {
                for (int j = i + 1; j < o.Count; j++)
                {
                    if (o[i] > o[j])
                    {
                        Assert.True(Of(o[i]).Apart(Of(o[j])),
                            $"{when}: {renderers[o[i]].GameObject.Name} and {renderers[o[j]].GameObject.Name} trade places where they may share pixels");
                    }
                }
            }
        }
    }
}
