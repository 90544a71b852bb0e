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

    // The game has ended on this device: by a line, a full board, the opponent leaving or the
    // connection being lost. Nothing changes it after that.
    public bool isEnded;
    public bool isPaused;

    // The line to the room is down and coming back: the board is frozen, no local move is taken.
    public bool isLinkDown;

    // The opponent left behind the pause screen; the departure is applied on resume.
    private bool opponentLeftWhilePaused;

    private RoomClient? client;

    private RoomClient Client => client ??= RoomLink.For(World).Client;

    public void SetPlayer(int n)
    {
        player = n;
        if (n == 1)
        {
            SetAllDisabled(placeColliders);
        }
        else
        {
            // A second search after a lost room may make this device the joiner, who places first.
            SetAllEnabled(placeColliders);
        }
    }

    /// <summary>Both players are here. Behind the pause screen the game starts paused and plays on resume.</summary>
    public void StartGame()
    {
        if (isStarted)
        {
            return;
        }

        statusBox.SetActive(false);
        isPlaying = !isPaused;
        isStarted = true;
        blackTurnText.SetActive(true);
        World.Log.Debug("game started");
    }

    /// <summary>The opponent is gone while the game is in play: the local player wins. Behind the pause screen, once resumed.</summary>
    public void OpponentLeft()
    {
        if (!isStarted || isEnded)
        {
            return;
        }

        if (isPaused)
        {
            opponentLeftWhilePaused = true;
            return;
        }

        isEnded = true;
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

    /// <summary>The connection is gone for good mid-game: the game is over here, with no outcome.</summary>
    public void ConnectionLost()
    {
        if (!isStarted || isEnded)
        {
            return;
        }

        isEnded = true;
        isPlaying = false;
        isLinkDown = false;
        statusBox.SetActive(true);
        pauseButton.SetActive(false);
        menuButton.SetActive(true);
        blackTurnText.SetActive(false);
        whiteTurnText.SetActive(false);
    }

    /// <summary>A connection failure before the game: the status line says so, and the menu control is offered.</summary>
    public void ShowConnectionFailure()
    {
        if (!isPaused)
        {
            statusBox.SetActive(true);
        }

        menuButton.SetActive(true);
    }

    /// <summary>Trying again after a failure before the game: the menu control goes back under the pause control.</summary>
    public void HideConnectionFailure()
    {
        if (!isStarted)
        {
            menuButton.SetActive(false);
        }
    }

    /// <summary>
    /// Shows or hides a status line over the game while it goes on (a reconnecting player). With
    /// <paramref name="freeze"/> the board takes no local move until the line is hidden again.
    /// </summary>
    public void ShowConnectionNotice(bool shown, bool freeze)
    {
        if (!isStarted || isEnded)
        {
            return;
        }

        isLinkDown = shown && freeze;
        statusBox.SetActive(shown);
        bool choosingDirection = Array.Exists(buttons, b => b.ActiveSelf);
        whiteTurnText.SetActive(!shown && !choosingDirection && turn == 1);
        blackTurnText.SetActive(!shown && !choosingDirection && turn == 2);
    }

    public override void PauseGame()
    {
        if (!isStarted)
        {
            statusBox.SetActive(false);
        }

        isPaused = true;
        isPlaying = false;
    }

    public override void ResumeGame()
    {
        isPaused = false;
        if (isEnded)
        {
            return;
        }

        if (opponentLeftWhilePaused)
        {
            opponentLeftWhilePaused = false;
            OpponentLeft();
            return;
        }

        if (!isStarted)
        {
            statusBox.SetActive(true);
            return;
        }

        isPlaying = true;
    }

    protected override void OnEnable() => Client.EventReceived += NetworkingClient_EventReceived;

    protected override void OnDisable() => Client.EventReceived -= NetworkingClient_EventReceived;

    protected override void Update()
    {
        if (!TapPending || player != turn || isLinkDown)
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
            OfferTurnButtons(hit, whiteTurnText, blackTurnText);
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
        if (!isPlaying || turn != player || isLinkDown)
        {
            return;
        }

        TurnChosenQuadrant(left);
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
        isEnded = true;
        isPlaying = false;
        ShowGameEnd(blackTurnText, whiteTurnText);
    }

    private IEnumerator EnableCollidersAfterSecond()
    {
        yield return new WaitForSeconds(1f);
        SetAllEnabled(placeColliders);
        World.Log.Debug("places enabled");
    }
}
