using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Game.Board;
using Quadspin.Game.Model;

namespace Quadspin.Game.Shell.Marks;

/// <summary>
/// Keeps the last move in sight, as the game records it: a ring on the ball put last, and for a
/// while an outline on the quadrant turned last, both following the quadrant while it turns.
/// Whoever moved, the computer and a remote player too.
/// </summary>
public sealed class LastMoveMarker : Component
{
    public const float OUTLINE_SECONDS = 2.5f;

    // Scene data.
    public BoardComponent board = null!;
    public GameObject ballDot = null!;
    public GameObject quadrantOutline = null!;

    private int seenVersion = -1;
    private int seenMoves;
    private int turnedQuadrant = -1;
    private double outlineUntil;

    protected override void Update()
    {
        GameModel game = board.model;
        if (game.Version != seenVersion)
        {
            seenVersion = game.Version;
            NoteNewTurn(game);
        }

        FollowNewestBall(game.LastBallCell);
        FollowTurnedQuadrant();
    }

    // A move just completed with its turn starts the outline's time.
    private void NoteNewTurn(GameModel game)
    {
        int moves = game.Moves.Count;
        if (moves > seenMoves && game.Moves[^1].HasTurn)
        {
            turnedQuadrant = game.Moves[^1].Quadrant;
            outlineUntil = World.Time.Time + OUTLINE_SECONDS;
        }
        else if (moves < seenMoves)
        {
            turnedQuadrant = -1;
        }
        seenMoves = moves;
    }

    // The ball hangs under its cell's place target, which the turn carries along.
    private void FollowNewestBall(int cell)
    {
        bool shown = cell >= 0 && cell < board.placeColliders.Length;
        ballDot.SetActive(shown);
        if (shown)
        {
            Vector3 at = board.placeColliders[cell].Transform.Position;
            ballDot.Transform.Position = new Vector3(at.X, at.Y, at.Z + BoardComponent.BALL_DEPTH_OFFSET - 0.1f);
        }
    }

    private void FollowTurnedQuadrant()
    {
        GameObject? quadrant = turnedQuadrant >= 0 && turnedQuadrant < board.areas.Length ? board.areas[turnedQuadrant].Parent : null;
        bool shown = quadrant is not null && World.Time.Time < outlineUntil;
        quadrantOutline.SetActive(shown);
        if (shown)
        {
            quadrantOutline.Transform.Position = quadrant!.Transform.Position + new Vector3(0f, 0f, -1.45f);
            quadrantOutline.Transform.Rotation = quadrant.Transform.Rotation;
        }
    }
}
