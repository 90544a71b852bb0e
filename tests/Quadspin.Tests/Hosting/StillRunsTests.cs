using Quadspin.Window.Drawing.Cache;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// Which renderers the window draws from kept pictures: a picture never shows a renderer as it
/// looked before it changed, and what moves all the time, or in steps with pauses between, does
/// not make the pictures be drawn again every frame.
/// </summary>
public sealed class StillRunsTests
{
    private const int RENDERERS = 60;

    /// <summary>Frames of a scene: for each, the renderers that change in it (first, last; none when first is above last) and how many there are.</summary>
    public static TheoryData<string> Scenes() => new()
    {
        "still",
        "the far end moving all the time (the menu's emblem)",
        "one ball flipping now and then (the colour card)",
        "a few renderers in the middle, moving every other frame",
        "a renderer added and later taken away in the middle",
        "changes here and there (fixed seed)",
    };

    private static (int Count, int First, int Last)[] Frames(string scene)
    {
        var frames = new (int, int, int)[300];
        var random = new Random(15);
        for (int f = 0; f < frames.Length; f++)
        {
            frames[f] = scene switch
            {
                "still" => (RENDERERS, int.MaxValue, -1),
                "the far end moving all the time (the menu's emblem)" => (RENDERERS, 0, 39),
                "one ball flipping now and then (the colour card)" => f % 60 < 12 ? (RENDERERS, 50, 51) : (RENDERERS, int.MaxValue, -1),
                "a few renderers in the middle, moving every other frame" => f % 2 == 0 ? (RENDERERS, 20, 25) : (RENDERERS, int.MaxValue, -1),
                "a renderer added and later taken away in the middle" => f is >= 100 and < 200 ? (RENDERERS + 1, f == 100 ? 30 : int.MaxValue, -1)
                    : (RENDERERS, f == 200 ? 30 : int.MaxValue, -1),
                _ => RandomFrame(random),
            };
        }
        return frames;
    }

    private static (int, int, int) RandomFrame(Random random)
    {
        if (random.Next(3) == 0)
        {
            return (RENDERERS, int.MaxValue, -1);
        }
        int first = random.Next(RENDERERS);
        return (RENDERERS, first, Math.Min(RENDERERS - 1, first + random.Next(8)));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_picture_never_holds_a_renderer_changed_since_it_was_drawn(string scene)
    {
        var runs = new StillRuns();
        // Each renderer's drawing so far, and the drawings each picture holds of the renderers in it.
        int[] drawings = new int[RENDERERS + 1];
        int[]? behind = null;
        int[]? front = null;
        int count = RENDERERS;
        runs.Forget(count);
        foreach ((int renderers, int first, int last) in Frames(scene))
        {
            // A renderer added or taken away moves along all those after it.
            int changedFrom = renderers != count ? Math.Min(first, Math.Min(count, renderers) - 1) : first;
            int changedTo = renderers != count ? renderers - 1 : last;
            for (int i = Math.Max(changedFrom, 0); i <= changedTo && i < drawings.Length; i++)
            {
                drawings[i]++;
            }
            runs.Plan(renderers, first, last);
            count = renderers;

            if (runs.RedrawBehind)
            {
                behind = drawings[..runs.Behind];
            }
            if (runs.RedrawFront)
            {
                front = drawings[runs.Front..renderers];
            }
            Assert.InRange(runs.Behind, 0, runs.Front);
            Assert.InRange(runs.Front, runs.Behind, renderers);
            if (runs.Behind > 0)
            {
                Assert.NotNull(behind);
                Assert.Equal(behind, drawings[..runs.Behind]);
            }
            if (runs.Front < renderers)
            {
                Assert.NotNull(front);
                Assert.Equal(front, drawings[runs.Front..renderers]);
            }
        }
    }

    [Theory]
    [InlineData("still", RENDERERS, RENDERERS, 1)]
    [InlineData("the far end moving all the time (the menu's emblem)", 0, 40, 1)]
    [InlineData("one ball flipping now and then (the colour card)", 50, 52, 16)]
    [InlineData("a few renderers in the middle, moving every other frame", 20, 26, 2)]
    public void What_stays_put_is_kept_and_drawn_again_only_now_and_then(string scene, int behind, int front, int mostDrawings)
    {
        var runs = new StillRuns();
        runs.Forget(RENDERERS);
        int drawings = 0;
        (int Count, int First, int Last)[] frames = Frames(scene);
        for (int f = 0; f < frames.Length; f++)
        {
            runs.Plan(frames[f].Count, frames[f].First, frames[f].Last);
            drawings += (runs.RedrawBehind ? 1 : 0) + (runs.RedrawFront ? 1 : 0);
            if (f == 10)
            {
                // After the first frames, which draw everything, what does not move is in the pictures.
                Assert.Equal((behind, front), (runs.Behind, runs.Front));
            }
        }
        Assert.InRange(drawings, 1, mostDrawings);
    }

    [Fact]
    public void Nothing_is_kept_until_it_has_stayed_put_and_a_picture_spoilt_is_drawn_again()
    {
        var runs = new StillRuns();
        runs.Forget(RENDERERS);
        for (int f = 0; f < StillRuns.CALM_FRAMES - 1; f++)
        {
            runs.Plan(RENDERERS, int.MaxValue, -1);
            Assert.Equal((0, RENDERERS), (runs.Behind, runs.Front));
        }
        runs.Plan(RENDERERS, int.MaxValue, -1);
        Assert.True(runs.RedrawBehind);
        Assert.Equal(RENDERERS, runs.Behind);

        // Its text was drawn with a font still being made: it is drawn again next frame.
        runs.SpoilBehind();
        runs.Plan(RENDERERS, int.MaxValue, -1);
        Assert.True(runs.RedrawBehind);
        runs.Plan(RENDERERS, int.MaxValue, -1);
        Assert.False(runs.RedrawBehind);

        // A new window size: everything is drawn afresh until it stays put again.
        runs.Forget(RENDERERS);
        runs.Plan(RENDERERS, int.MaxValue, -1);
        Assert.Equal((0, RENDERERS), (runs.Behind, runs.Front));
    }
}
