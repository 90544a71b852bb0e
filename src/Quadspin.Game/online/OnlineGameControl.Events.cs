using System.Numerics;
using Quadspin.Board;
using Quadspin.Rooms.Client;

namespace Quadspin.Online;

/// <summary>The opponent's moves as they arrive: checked, then played on this device's board.</summary>
public sealed partial class OnlineGameControl
{
    private void NetworkingClient_EventReceived(RoomEvent e)
    {
        // A move can only come from the opponent during the opponent's turn; anything else is
        // a faulty or hostile peer and would corrupt this board.
        if (turn == player)
        {
            return;
        }

        if (e.Code == PLACE_EVENT)
        {
            ReceivePlace(e.Payload);
        }
        else if (e.Code == TURN_EVENT)
        {
            ReceiveTurn(e.Payload);
        }
    }

    private void ReceivePlace(object?[] payload)
    {
        if (payload.Length < 3 || payload[0] is not int i || i < 0 || i > 35
            || payload[1] is not float x || payload[2] is not float y)
        {
            return;
        }

        if (table[i] != 0)
        {
            return;
        }

        SpawnBall(turn == 1 ? 1 : 2, new Vector3(x, y, BALL_DEPTH_OFFSET), placeColliders[i].GameObject);
        table[i] = turn == 1 ? 1 : 2;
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

        areaName = name;
        chosenArea = areas[k].Parent;
        // Any other direction turns nothing; the rest of the turn still runs.
        if (direction is 0 or 1)
        {
            TurnChosenQuadrant(left: direction == 0);
        }

        PlaySound("Turn");
        if (CheckWin() || CheckFullBoard())
        {
            return;
        }

        turn = 3 - turn;
        whiteTurnText.SetActive(turn == 1);
        blackTurnText.SetActive(turn == 2);
        StartRoutine(EnableCollidersAfterSecond());
    }
}
