using System.Collections;
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Maths;
using Quadspin.Engine.Routines;
using Quadspin.Game.Board;

namespace Quadspin.Game.Shell.Animation;

/// <summary>
/// Shows a quadrant turn: the quadrant lifts diagonally away from the board's centre, turns a
/// quarter turn and drops back, in 0.7 seconds, carrying its targets and balls. Lifted that far,
/// its corners and its shadow swing clear of the other quadrants, so it keeps its depth.
/// </summary>
public sealed class Rotator : Component
{
    public const float LIFT_TIME = 0.1f;
    public const float TURN_WAIT = 0.1f;
    public const float TURN_TIME = 0.5f;
    public const float RETURN_WAIT = 0.6f;
    public const float RETURN_TIME = 0.1f;

    private static readonly Vector3[] Lifts =
    [
        new(-1f, 1f, 0f),
        new(1f, 1f, 0f),
        new(-1f, -1f, 0f),
        new(1f, -1f, 0f),
    ];

    // Where a running turn will leave the quadrant, so that a new turn can finish it first.
    private Vector3 restPosition;
    private Quaternion endRotation;
    private bool turning;

    /// <summary>Counter-clockwise as the player sees the board.</summary>
    public void TurnLeft() => Turn(90f);

    /// <summary>Clockwise as the player sees the board.</summary>
    public void TurnRight() => Turn(-90f);

    private void Turn(float degrees)
    {
        int q = BoardRules.QuadrantIndexOf(GameObject.Name);
        if (q < 0)
        {
            return;
        }
        // A turn that starts while the last one still runs would begin from a lifted, half-turned
        // plate and leave it off its place for good: finish the last one at once instead.
        if (turning && HasRunningRoutines)
        {
            StopAllRoutines();
            Transform.Position = restPosition;
            Transform.Rotation = endRotation;
        }
        turning = true;
        restPosition = Transform.Position;
        endRotation = VectorMath.FromEuler(Transform.EulerAngles + new Vector3(0f, 0f, degrees));
        StartRoutine(MoveMe(Lifts[q], LIFT_TIME));
        StartRoutine(RotateMe(new Vector3(0f, 0f, degrees), TURN_TIME));
        StartRoutine(MoveMe(-Lifts[q], RETURN_TIME, RETURN_WAIT));
    }

    private string? settledAnnouncement;

    // The wait is made when the routine starts, so the frames of the turn itself make nothing new.
    private IEnumerator MoveMe(Vector3 byPos, float inTime, float after = 0f)
    {
        if (after > 0f)
        {
            yield return new WaitForSeconds(after);
        }
        Vector3 fromPos = Transform.Position;
        Vector3 toPos = fromPos + byPos;
        float t = 0f;
        while (t < 1f)
        {
            Transform.Position = VectorMath.Slerp(fromPos, toPos, t);
            yield return null;
            t += World.Time.DeltaTime / inTime;
        }
        Transform.Position = toPos;
        if (after > 0f)
        {
            // Dropped back. Made once, so a settled turn allocates nothing.
            settledAnnouncement ??= $"turn settled {GameObject.Name}";
            World.Log.Debug(settledAnnouncement);
        }
    }

    private IEnumerator RotateMe(Vector3 byAngles, float inTime)
    {
        yield return new WaitForSeconds(TURN_WAIT);
        Quaternion fromAngle = Transform.Rotation;
        Quaternion toAngle = VectorMath.FromEuler(Transform.EulerAngles + byAngles);
        float t = 0f;
        while (t < 1f)
        {
            Transform.Rotation = VectorMath.Slerp(fromAngle, toAngle, t);
            yield return null;
            t += World.Time.DeltaTime / inTime;
        }
        Transform.Rotation = toAngle;
    }
}
