using System.Numerics;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Animation;

/// <summary>
/// A ball put on the board drops into its hole: it grows from a little smaller, just past its
/// size and back, in <see cref="TIME"/> seconds. Only its scale changes, never where it lies, and
/// input never waits for it.
/// </summary>
public sealed class BallDrop : Component
{
    public const float TIME = 0.16f;

    // How big the ball starts, and how far past its size it swings before it settles.
    private const float START = 0.6f;
    private const float SWING = 1.4f;

    private Vector3 normal = Vector3.One;
    private float t;

    protected override void Awake()
    {
        normal = Transform.LocalScale;
        Transform.LocalScale = normal * START;
    }

    protected override void Update()
    {
        t += World.Time.DeltaTime / TIME;
        if (t >= 1f)
        {
            Transform.LocalScale = normal;
            Enabled = false;
            return;
        }

        // Out past 1 and back: 0 at the start, 1 at the end, a little over 1 on the way.
        float u = t - 1f;
        float grown = 1f + (SWING + 1f) * u * u * u + SWING * u * u;
        Transform.LocalScale = normal * (START + (1f - START) * grown);
    }
}
