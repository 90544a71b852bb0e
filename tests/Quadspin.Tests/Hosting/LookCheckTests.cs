using Quadspin.Engine.Core;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.Window;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// The check that holds every scene to its reference screenshot lets a picture through unchanged
/// and stops one that has really changed: a ball gone, every colour a little off, everything moved.
/// </summary>
public sealed class LookCheckTests
{
    private static readonly string Reference = Path.Combine(AppContext.BaseDirectory, "WindowTesting", "reference", "local-end-540x960.png");

    public static TheoryData<string> Drifts => new() { "ball gone", "colours off", "moved" };

    [Fact]
    public void A_picture_looks_the_same_as_itself()
    {
        var shot = PngImage.Load(Reference);
        var d = PictureDifference.Between(shot, shot, []);
        Assert.True(LookWindowTests.LooksTheSame(d), d.ToString());
        Assert.Equal((1.0, 0.0, 0.0), (d.CloseShare, d.WorstTile, d.MeanDifference));
    }

    [Theory]
    [MemberData(nameof(Drifts))]
    public void A_picture_that_has_changed_does_not(string drift)
    {
        var shot = PngImage.Load(Reference);
        Rgba[] p = shot.Pixels();
        int w = shot.Width;
        switch (drift)
        {
            case "ball gone":
                // White's ball on cell 19, painted over with the hole of the empty cell 14.
                var layout = SceneLayout.Of(SceneIndex.LOCAL, shot.Width, shot.Height);
                (int bx, int by) = layout.Cell(19);
                (int hx, int hy) = layout.Cell(14);
                int r = (int)(layout.CellPixels * 0.45f);
                for (int y = -r; y <= r; y++)
                {
                    for (int x = -r; x <= r; x++)
                    {
                        p[(by + y) * w + bx + x] = shot[hx + x, hy + y];
                    }
                }
                break;
            case "colours off":
                for (int i = 0; i < p.Length; i++)
                {
                    p[i] = new Rgba((byte)Math.Min(255, p[i].R + 6), p[i].G, (byte)Math.Min(255, p[i].B + 6), p[i].A);
                }
                break;
            default:
                // Three pixels to the right.
                for (int y = 0; y < shot.Height; y++)
                {
                    for (int x = w - 1; x >= 3; x--)
                    {
                        p[y * w + x] = p[y * w + x - 3];
                    }
                }
                break;
        }

        var d = PictureDifference.Between(shot, PngImage.Of(w, shot.Height, p), []);
        Assert.False(LookWindowTests.LooksTheSame(d), $"{drift}: {d}");
    }
}
