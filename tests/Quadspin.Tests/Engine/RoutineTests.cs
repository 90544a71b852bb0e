/*
 * Checks when routines run, wait and stop, by stepping the world frame by frame. Stepper owns the
 * routines and writes a mark at each stage, so a test can read from Marks how far a routine got.
 * Its tests cover scaled waits, waits of one frame, nested routines, and the ways in which an
 * owner's routines are ended.
 */
using System.Collections;
using Quadspin.Engine.Core;
using Quadspin.Engine.Routines;
using Quadspin.Engine.Scenes;

namespace Quadspin.Tests.Engine;

public class RoutineTests
{
    private sealed class Stepper : Component
    {
        public List<string> Marks { get; } = new();

        public IEnumerator Waits(float seconds)
        {
            Marks.Add("begin");
            yield return new WaitForSeconds(seconds);
            Marks.Add("after wait at " + World.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        public IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++)
            {
                Marks.Add("frame " + World.Time.FrameCount);
                yield return null;
            }
        }

        public IEnumerator Nested()
        {
            // The yielded enumerator has to finish, its own wait included, before the next mark is
            // written.
            yield return Waits(0.5f);
            Marks.Add("nested done");
        }
    }

    private readonly World world = new(new SceneRegistry());

    private Stepper Make() => world.CreateObject("stepper").AddComponent<Stepper>();

    /// <summary>
    /// At 60 frames a second, 1 second takes 60 frames after the starting one, so it resumes in
    /// frame 61; at double speed 30 are enough, giving 31.
    /// </summary>
    [Theory]
    // time scale, wait in seconds, the frame (counting the one that started it) in which it resumes
    [InlineData(1f, 1f, 61)]
    [InlineData(2f, 1f, 31)]
    [InlineData(0.5f, 1f, 121)]
    [InlineData(1f, 0.1f, 7)]
    public void WaitsCountScaledTime(float timeScale, float seconds, int resumeFrame)
    {
        Stepper s = Make();
        world.Time.TimeScale = timeScale;
        world.Step(1f / 60f);
        s.StartRoutine(s.Waits(seconds));
        // StartRoutine runs the code up to the first yield before it returns.
        Assert.Equal(["begin"], s.Marks);
        int frame = 1;
        // The limit makes a routine that never resumes fail the test instead of hanging it.
        while (s.Marks.Count == 1 && frame < 1000)
        {
            world.Step(1f / 60f);
            frame++;
        }
        Assert.Equal(resumeFrame, frame);
    }

    [Fact]
    public void NullWaitsOneFrameAndTheFirstStepRunsAtOnce()
    {
        Stepper s = Make();
        world.Step(0.01f);
        s.StartRoutine(s.Frames());
        world.Step(0.01f);
        world.Step(0.01f);
        world.Step(0.01f);
        // The first mark is written inside StartRoutine, in frame 1. The third step only lets the
        // loop end, so there is no fourth mark.
        Assert.Equal(["frame 1", "frame 2", "frame 3"], s.Marks);
    }

    [Fact]
    public void NestedRoutineRunsToItsEndFirst()
    {
        Stepper s = Make();
        s.StartRoutine(s.Nested());
        // 40 frames are about 0.67 seconds, enough for the nested wait of 0.5.
        for (int i = 0; i < 40; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal("nested done", s.Marks[^1]);
    }

    [Fact]
    public void StopAllAndDestroyStopRoutines()
    {
        Stepper a = Make();
        Stepper b = Make();
        a.StartRoutine(a.Waits(0.1f));
        b.StartRoutine(b.Waits(0.1f));
        a.StopAllRoutines();
        b.GameObject.Destroy();
        // Half a second is well past the 0.1 wait, so a routine still alive would have left its
        // second mark.
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(["begin"], a.Marks);
        Assert.Equal(["begin"], b.Marks);
    }

    [Fact]
    public void HidingTheObjectStopsItsRoutines()
    {
        Stepper s = Make();
        s.StartRoutine(s.Waits(0.1f));
        // Showing the object again must not bring back a routine that hiding it stopped.
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(["begin"], s.Marks);
    }
}
