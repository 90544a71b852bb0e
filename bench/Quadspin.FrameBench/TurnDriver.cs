using Quadspin.Engine.Core;
using Quadspin.Game.Shell.Animation;

namespace Quadspin.FrameBench;

/// <summary>Keeps one quadrant turning, a new quarter turn as soon as the last one has dropped back.</summary>
internal sealed class TurnDriver : Component
{
    private const float EVERY = 0.75f;

    public PhaseMeter? Meter { get; set; }

    private double next;

    protected override void Update()
    {
        if (World.Time.Time < next)
        {
            return;
        }

        Rotator? rotator = World.Find("Places0")?.GetComponent<Rotator>();
        if (rotator is null)
        {
            return;
        }

        rotator.TurnLeft();
        next = World.Time.Time + EVERY;
        if (Meter is not null)
        {
            Meter.TurnStarted = true;
        }
    }
}
