using System.Numerics;
using Quadspin.Game.Board;
using Quadspin.Game.Model;
using Quadspin.Rooms.Client;

namespace Quadspin.Game.Online;

/// <summary>
/// The opponent's moves as they arrive, checked like a referee: on the opponent's turn exactly one
/// place event (an empty cell, a point on the board), then exactly one turn event (left or right,
/// a known quadrant). Anything else would corrupt this board; it is dropped, and the first one logged.
/// </summary>
public sealed partial class OnlineGameControl
{
    private bool dropLogged;

    private void NetworkingClient_EventReceived(RoomEvent e)
    {
        if (e.Code == RECORD_EVENT)
        {
            CheckRecord(e.Payload);
            return;
        }

        if (e.Code == DESYNC_EVENT)
        {
            ShowDesync();
            return;
        }

        if (e.Code != PLACE_EVENT && e.Code != TURN_EVENT)
        {
            return;
        }

        // The opponent's ball is in and its turn owed.
        bool opponentPlaced = model.Phase == Phase.ChooseQuadrant;
        string? problem = !isStarted ? "a move before the game started"
            : model.IsOver ? "a move after the end"
            : (int)model.ToMove == player ? "a move on the local player's turn"
            : e.Code == PLACE_EVENT ? (opponentPlaced ? "a second ball in one turn" : FindPlaceProblem(e.Payload))
            : !opponentPlaced ? "a turn with no ball before it"
            : FindTurnProblem(e.Payload);
        if (problem is not null)
        {
            Drop(problem);
            return;
        }

        if (e.Code == PLACE_EVENT)
        {
            ReceivePlace(e.Payload);
        }
        else
        {
            ReceiveTurn(e.Payload);
        }
    }

    private void Drop(string why)
    {
        if (dropLogged)
        {
            return;
        }

        dropLogged = true;
        World.Log.Warning("Online: dropped an event from the opponent (" + why + "); any more are dropped without a word.");
    }

    private string? FindPlaceProblem(object?[] payload)
    {
        if (payload.Length < 3 || payload[0] is not int i || payload[1] is not float x || payload[2] is not float y)
        {
            return "a place event of the wrong shape";
        }

        if (i is < 0 or > 35)
        {
            return "a cell off the board";
        }

        if (model.WhyNotPut(i) is not null)
        {
            return "a ball on a taken cell";
        }

        return float.IsFinite(x) && float.IsFinite(y) && IsOnBoard(x, y) ? null : "a ball drawn off the board";
    }

    private static string? FindTurnProblem(object?[] payload)
    {
        if (payload.Length < 2 || payload[0] is not int direction || payload[1] is not string name)
        {
            return "a turn event of the wrong shape";
        }

        if (direction is not (0 or 1))
        {
            return "a direction other than left or right";
        }

        return BoardRules.QuadrantIndexOf(name) < 0 ? "an unknown quadrant" : null;
    }

    /// <summary>Within the square that the place targets cover.</summary>
    private bool IsOnBoard(float x, float y)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (Engine.Picking.BoxHitArea target in placeColliders)
        {
            Vector3 at = target.Transform.Position;
            float half = MathF.Max(target.Size.X, target.Size.Y) / 2f;
            minX = MathF.Min(minX, at.X - half);
            maxX = MathF.Max(maxX, at.X + half);
            minY = MathF.Min(minY, at.Y - half);
            maxY = MathF.Max(maxY, at.Y + half);
        }

        return x >= minX && x <= maxX && y >= minY && y <= maxY;
    }

    private void ReceivePlace(object?[] payload)
    {
        int i = (int)payload[0]!;
        float x = (float)payload[1]!;
        float y = (float)payload[2]!;
        if (!PutBall(i, new Vector3(x, y, BALL_DEPTH_OFFSET)))
        {
            return;
        }

        PlaySound("Piece");
        CheckWin();
    }

    private void ReceiveTurn(object?[] payload)
    {
        if (payload.Length < 2 || payload[0] is not int direction || payload[1] is not string name)
        {
            return;
        }

        int k = BoardRules.QuadrantIndexOf(name);
        if (k < 0)
        {
            return;
        }

        ChooseQuadrant(k);
        if (!TurnChosenQuadrant(left: direction == 0) || CheckWin())
        {
            return;
        }

        StartRoutine(EnableCollidersAfterSecond());
    }
}
