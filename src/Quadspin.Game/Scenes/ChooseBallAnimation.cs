using System.Numerics;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Scenes;

/// <summary>
/// The states of the colour-choice ball. It flips like a tossed coin: it narrows to its edge,
/// changes colour and widens again. While the player chooses it flips slowly; on "White" or
/// "Black" it spins fast, slows down, lands on the drawn colour and swells.
/// </summary>
internal static class ChooseBallAnimation
{
    public const string IDLE = "Idle";
    public const string WHITE = "White";
    public const string BLACK = "Black";

    private const float EDGE = 0.06f;
    private const float LANDED = 1.22f;

    private static readonly Vector4 WhiteColour = AsVector(Palette.WhiteBall);
    private static readonly Vector4 BlackColour = AsVector(Palette.BlackBall);

    // Middle of each flip and its half width, in normalized time: slower and slower, then still.
    private static readonly (float Mid, float Half)[] DrawFlips =
        [(0.04f, 0.03f), (0.11f, 0.035f), (0.19f, 0.04f), (0.29f, 0.045f), (0.41f, 0.05f), (0.56f, 0.06f)];

    private static readonly (float Mid, float Half)[] IdleFlips = [(0.25f, 0.06f), (0.75f, 0.06f)];

    public static void AddTo(Animator animator)
    {
        animator.AddState(new AnimationState(IDLE, 3.2f, loop: true,
            ColourTrack(IdleFlips, WhiteColour, BlackColour),
            ScaleTrack(IdleFlips, landAt: null)));
        // Six flips from the other colour land on the drawn one.
        animator.AddState(new AnimationState(WHITE, 2.2f, loop: false,
            ColourTrack(DrawFlips, WhiteColour, BlackColour),
            ScaleTrack(DrawFlips, landAt: 0.7f)));
        animator.AddState(new AnimationState(BLACK, 2.2f, loop: false,
            ColourTrack(DrawFlips, BlackColour, WhiteColour),
            ScaleTrack(DrawFlips, landAt: 0.7f)));
        animator.AddTrigger(WHITE, WHITE);
        animator.AddTrigger(BLACK, BLACK);
        animator.Play(IDLE);
    }

    /// <summary>The colour changes at the middle of every flip, when the ball is edge-on; it ends on <paramref name="last"/>.</summary>
    private static AnimationTrack ColourTrack((float Mid, float Half)[] flips, Vector4 last, Vector4 other)
    {
        var keys = new List<Keyframe>();
        Vector4 colour = flips.Length % 2 == 0 ? last : other;
        keys.Add(new Keyframe(0f, colour));
        foreach ((float mid, float _) in flips)
        {
            keys.Add(new Keyframe(mid - 0.002f, colour));
            colour = colour == last ? other : last;
            keys.Add(new Keyframe(mid + 0.002f, colour));
        }
        keys.Add(new Keyframe(1f, colour));
        return new AnimationTrack(AnimatedProperty.Color, [.. keys]);
    }

    /// <summary>Each flip narrows the ball to its edge and back; a landed ball then swells and settles a little larger.</summary>
    private static AnimationTrack ScaleTrack((float Mid, float Half)[] flips, float? landAt)
    {
        var keys = new List<Keyframe> { new(0f, Scale(1f, 1f)) };
        foreach ((float mid, float half) in flips)
        {
            keys.Add(new Keyframe(mid - half, Scale(1f, 1f)));
            keys.Add(new Keyframe(mid, Scale(EDGE, 1f)));
            keys.Add(new Keyframe(mid + half, Scale(1f, 1f)));
        }
        if (landAt is float t)
        {
            keys.Add(new Keyframe(t, Scale(1f, 1f)));
            keys.Add(new Keyframe(t + 0.12f, Scale(1.4f, 1.4f)));
            keys.Add(new Keyframe(1f, Scale(LANDED, LANDED)));
        }
        else
        {
            keys.Add(new Keyframe(1f, Scale(1f, 1f)));
        }
        return new AnimationTrack(AnimatedProperty.Scale, [.. keys]);
    }

    private static Vector4 Scale(float x, float y) => new(x, y, 1f, 0f);

    private static Vector4 AsVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
