using System.Numerics;
using Quadspin.Board;
using Quadspin.Engine.Core;

namespace Quadspin.Shell;

/// <summary>
/// Keeps the last move in sight: a dot on the ball put last, and for a while an outline on the
/// quadrant turned last, both following the quadrant while it turns. Whoever moved, the
/// computer and a remote player too.
/// </summary>
public sealed class LastMoveMarker : Component
{
    public const float OUTLINE_SECONDS = 2.5f;

    // Scene data.
    public BoardComponent board = null!;
    public GameObject ballDot = null!;
    public GameObject quadrantOutline = null!;

    // Where each quadrant stood last frame: a turn first lifts it, then turns it.
    private readonly (Vector3 Position, Quaternion Rotation)[] lastPoses = new (Vector3, Quaternion)[4];
    private GameObject? lastBall;
    private long lastBallSequence;
    private GameObject? turnedQuadrant;
    private double outlineUntil;

    protected override void Start()
    {
        for (int q = 0; q < board.areas.Length && q < 4; q++)
        {
            lastPoses[q] = Pose(Quadrant(q));
        }
    }

    protected override void Update()
    {
        FollowNewestBall();
        FollowTurnedQuadrant();
    }

    private GameObject? Quadrant(int q) => board.areas[q].Parent;

    private static (Vector3, Quaternion) Pose(GameObject? quadrant) =>
        quadrant is null ? (Vector3.Zero, Quaternion.Identity) : (quadrant.Transform.Position, quadrant.Transform.Rotation);

    private void FollowNewestBall()
    {
        foreach (Engine.Picking.BoxHitArea target in board.placeColliders)
        {
            // By index: a walk over the list's interface would make an enumerator every frame.
            IReadOnlyList<Engine.Core.Transform> children = target.GameObject.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                GameObject child = children[i].GameObject;
                if (child.Tag == "Ball" && child.Sequence > lastBallSequence)
                {
                    lastBall = child;
                    lastBallSequence = child.Sequence;
                }
            }
        }
        bool shown = lastBall is not null && !lastBall.IsDestroyed;
        ballDot.SetActive(shown);
        if (shown)
        {
            Vector3 at = lastBall!.Transform.Position;
            ballDot.Transform.Position = new Vector3(at.X, at.Y, at.Z - 0.1f);
        }
    }

    private void FollowTurnedQuadrant()
    {
        for (int q = 0; q < board.areas.Length && q < 4; q++)
        {
            GameObject? quadrant = Quadrant(q);
            if (quadrant is null)
            {
                continue;
            }

            (Vector3, Quaternion) now = Pose(quadrant);
            if (now != lastPoses[q])
            {
                lastPoses[q] = now;
                turnedQuadrant = quadrant;
                outlineUntil = World.Time.Time + OUTLINE_SECONDS;
            }
        }
        bool shown = turnedQuadrant is not null && World.Time.Time < outlineUntil;
        quadrantOutline.SetActive(shown);
        if (shown)
        {
            quadrantOutline.Transform.Position = turnedQuadrant!.Transform.Position + new Vector3(0f, 0f, -1.45f);
            quadrantOutline.Transform.Rotation = turnedQuadrant.Transform.Rotation;
        }
    }
}
