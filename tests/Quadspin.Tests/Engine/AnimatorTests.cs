/*
 * Checks the animator by what it does to a real object: its position, rotation, scale and colour
 * after a known time. Make builds an object with three states and a trigger, a test plays or
 * triggers one of them, and Run then advances the world in small fixed steps. No real clock is
 * involved, so the expected values can be worked out by hand.
 */
using System.Numerics;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Engine.Scenes;

namespace Quadspin.Tests.Engine;

public class AnimatorTests
{
    private readonly World world = new(new SceneRegistry());

    private (Animator Animator, GameObject Object, CircleRenderer Circle) Make()
    {
        GameObject o = world.CreateObject("animated");
        CircleRenderer circle = o.AddComponent<CircleRenderer>();
        Animator a = o.AddComponent<Animator>();
        // Keyframe times are fractions of the state's length: the key at 1 is reached after 2
        // seconds, so x grows by 2 a second.
        a.AddState(new AnimationState("Slide", 2f, loop: false,
            new AnimationTrack(AnimatedProperty.Position, new Keyframe(0f, Vector4.Zero), new Keyframe(1f, new Vector4(4f, 0f, 0f, 0f)))));
        // Spin sits on layer 1, so finding it with layer -1 means searching past the first layer.
        a.AddState(new AnimationState("Spin", 1f, loop: true,
            new AnimationTrack(AnimatedProperty.Rotation, new Keyframe(0f, Vector4.Zero), new Keyframe(1f, new Vector4(0f, 0f, 360f, 0f)))), layer: 1);
        a.AddState(new AnimationState("Fade", 1f, loop: false,
            new AnimationTrack(AnimatedProperty.Color, new Keyframe(0f, Vector4.One), new Keyframe(1f, new Vector4(1f, 1f, 1f, 0f))),
            new AnimationTrack(AnimatedProperty.Scale, new Keyframe(0f, Vector4.One), new Keyframe(1f, new Vector4(2f, 2f, 1f, 0f)))));
        a.AddTrigger("Go", "Fade");
        return (a, o, circle);
    }

    private void Run(float seconds)
    {
        // The small tolerance keeps float rounding from adding a step: 0.5 seconds gives ten steps
        // of 0.05.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            world.Step(0.05f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 4f)]
    public void PlayStartsAtTheNormalizedTimeAndClampsAtTheEnd(float start, float x)
    {
        (Animator? a, GameObject? o, CircleRenderer _) = Make();
        a.Play("Slide", -1, start);
        Assert.Equal(x, o.Transform.LocalPosition.X, 4);
        world.Step(0f);
        Run(0.5f);
        // Half a second is a quarter of Slide and adds 1 to x: from 0.25 it goes from 1 to 2,
        // while from 1 it stays at 4.
        Assert.Equal(Math.Min(4f, x + 1f), o.Transform.LocalPosition.X, 3);
        Run(5f);
        Assert.Equal(4f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, a.NormalizedTime);
    }

    [Fact]
    public void LayerMinusOneFindsTheFirstLayerWithTheStateAndLoopsWrap()
    {
        (Animator? a, GameObject? o, CircleRenderer _) = Make();
        a.Play("Spin", -1, 0f);
        Assert.Equal(1, a.CurrentLayer);
        world.Step(0f);
        Run(1.25f);
        // After 1.25 seconds a one-second loop is a quarter into its second round, which is 90
        // degrees.
        Assert.InRange(a.NormalizedTime, 0.2f, 0.3f);
        Assert.Equal(90f, o.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void ATriggerMovesToItsStateAndDrivesColourAndScale()
    {
        (Animator? a, GameObject? o, CircleRenderer? circle) = Make();
        a.Play("Slide");
        a.SetTrigger("Go");
        // The state changes inside SetTrigger, before any frame has run.
        Assert.Equal("Fade", a.CurrentState!.Name);
        world.Step(0f);
        Run(0.5f);
        // Halfway through the fade alpha is near 127 of 255; the range leaves room for rounding
        // and step size.
        Assert.InRange(circle.Color.A, 120, 135);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 2);
        Assert.Equal(["Go"], a.FiredTriggers);
    }

    [Fact]
    public void AnUnknownStateIsWarnedAndChangesNothing()
    {
        (Animator? a, GameObject _, CircleRenderer _) = Make();
        a.Play("Slide");
        a.Play("Nothing");
        Assert.Equal("Slide", a.CurrentState!.Name);
        Assert.Contains(world.Log.Warnings, w => w.Contains("Nothing", StringComparison.Ordinal));
    }
}
