using System.Collections;
using System.Numerics;
using Quadspin.Board;
using Quadspin.Engine.Core;
using Quadspin.Engine.Routines;
using Quadspin.Rooms.Client;

namespace Quadspin.Online;

/// <summary>
/// One device's side of a game between two devices. Local moves are taken only on the local
/// player's turn and sent as a place event and a turn event; the opponent's events are checked
/// and played on this device's own copy of the board. Both devices judge every outcome.
/// </summary>
public sealed partial class OnlineGameControl : BoardComponent
{
    public const byte PLACE_EVENT = 1;
    public const byte TURN_EVENT = 2;

    // Scene data.
    public GameObject blackTurnText = null!;
    public GameObject whiteTurnText = null!;
    public GameObject blackWon = null!;
    public GameObject whiteWon = null!;
    public GameObject draw = null!;

    public bool isPlaying;
    public int player;

    // Scene data.
    public GameObject statusBox = null!;

    public bool isStarted;

    private RoomClient? client;

    private RoomClient Client => client ??= RoomLink.For(World).Client;

    public void SetPlayer(int n)
    {
        player = n;
        if (n == 1)
        {
            SetAllDisabled(placeColliders);
        }
    }

    public void StartGame()
    {
        statusBox.SetActive(false);
        isPlaying = true;
        isStarted = true;
        blackTurnText.SetActive(true);
    }

    /// <summary>The opponent is gone while the game is in play: the local player wins.</summary>
    public void OpponentLeft()
    {
        if (!isPlaying)
        {
            return;
        }

        statusBox.SetActive(true);
        isPlaying = false;
        pauseButton.SetActive(false);
        menuButton.SetActive(true);
        blackTurnText.SetActive(false);
        whiteTurnText.SetActive(false);
        if (player == 2)
        {
            blackWon.SetActive(true);
        }
        else if (player == 1)
        {
            whiteWon.SetActive(true);
        }
    }

    public override void PauseGame()
    {
        if (!isStarted)
        {
            statusBox.SetActive(false);
        }

        isPlaying = false;
    }

    public override void ResumeGame()
    {
        if (!isStarted)
        {
            statusBox.SetActive(true);
        }

        isPlaying = true;
    }

    protected override void OnEnable() => Client.EventReceived += NetworkingClient_EventReceived;

    protected override void OnDisable() => Client.EventReceived -= NetworkingClient_EventReceived;

    protected override void Update()
    {
        if (!TapPending || player != turn)
        {
            return;
        }

        GameObject? hit = PickTarget();
        if (hit is null)
        {
            return;
        }

        if (hit.Tag == "Place" && isPlaying)
        {
            int i = CellOf(hit);
            if (table[i] == 0)
            {
                PlaceLocally(i, hit);
            }
        }
        else if (hit.Tag == "Area" && isPlaying)
        {
            OfferTurnButtons(hit);
            whiteTurnText.SetActive(false);
            blackTurnText.SetActive(false);
        }
    }

    public override void TurnLeft() => TurnLocally(left: true);

    public override void TurnRight() => TurnLocally(left: false);

    private void PlaceLocally(int i, GameObject target)
    {
        Vector3 at = target.Transform.Position;
        PutBall(turn, i, target);
        PlaySound("Piece");
        // The event leaves before the outcome check, so the other device places this ball too.
        Client.RaiseEvent(PLACE_EVENT, [i, at.X, at.Y]);
        SetAllDisabled(placeColliders);
        if (!CheckWin())
        {
            SetAllActive(areas);
        }
    }

    private void TurnLocally(bool left)
    {
        if (!isPlaying || turn != player)
        {
            return;
        }

        TurnChosenQuadrant(left);
        PlaySound("Turn");
        SetAllInactive(buttons);
        turn = 3 - turn;
        (turn == 2 ? blackTurnText : whiteTurnText).SetActive(true);
        if (!CheckWin())
        {
            CheckFullBoard();
        }
        // Sent in every case, so the other device reaches the same outcome.
        Client.RaiseEvent(TURN_EVENT, [left ? 0 : 1, areaName ?? ""]);
    }

    private bool CheckWin()
    {
        if (!ShowLineOutcome(whiteWon, blackWon, draw))
        {
            return false;
        }

        EndGame();
        return true;
    }

    /// <summary>Every cell taken after a turn and no five in a row: nobody can move, so both devices call it a draw.</summary>
    private bool CheckFullBoard()
    {
        if (!isTableFull())
        {
            return false;
        }

        draw.SetActive(true);
        EndGame();
        return true;
    }

    private void EndGame()
    {
        isPlaying = false;
        ShowGameEnd(blackTurnText, whiteTurnText);
    }

    private IEnumerator EnableCollidersAfterSecond()
    {
        yield return new WaitForSeconds(1f);
        SetAllEnabled(placeColliders);
    }
}
