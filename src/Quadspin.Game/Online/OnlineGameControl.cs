using System.Collections;
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Engine.Routines;
using Quadspin.Game.Board;
using Quadspin.Game.Model;
using Quadspin.Rooms.Client;

namespace Quadspin.Game.Online;

/// <summary>
/// One device's side of a game between two devices. Local moves are taken only on the local
/// player's turn and sent as a place event and a turn event; the opponent's events are checked
/// and played on this device's own game. Both devices judge every outcome by the same rules.
/// The events are the wire's; they become moves of the game here, at the edge.
/// </summary>
public sealed partial class OnlineGameControl : BoardComponent
{
    public const byte PLACE_EVENT = 1;
    public const byte TURN_EVENT = 2;

    public const string YOUR_MOVE = "Your move";
    public const string OPPONENTS_MOVE = "Opponent's move";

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

    /// <summary>The game has ended on this device: by a line, a full board, the opponent leaving or the connection being lost.</summary>
    public bool IsEnded => model.IsOver;

    public bool isPaused;

    // The line to the room is down and coming back: the board is frozen, no local move is taken.
    public bool isLinkDown;

    // A resumed game waits for the opponent's return, with the menu control out.
    private bool isWaitingForReturn;

    // The opponent left behind the pause screen; the departure is applied on resume.
    private bool opponentLeftWhilePaused;

    private RoomClient? client;

    private RoomClient Client => client ??= RoomLink.For(World).Client;

    public void SetPlayer(int n)
    {
        player = n;
        SetHeadingText(blackTurnText, n == 2);
        SetHeadingText(whiteTurnText, n == 1);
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
        ShowHeading();
        World.Log.Debug("game started");
    }

    /// <summary>The opponent is gone while the game is in play: the local player wins. Behind the pause screen, once resumed.</summary>
    public void OpponentLeft()
    {
        if (!isStarted || IsEnded)
        {
            return;
        }

        if (isPaused)
        {
            opponentLeftWhilePaused = true;
            return;
        }

        EndByConcession(((Colour)player).Other());
    }

    /// <summary>This player gave the game up: the opponent wins.</summary>
    public void Resigned()
    {
        if (!isStarted || IsEnded)
        {
            return;
        }

        EndByConcession((Colour)player);
    }

    private void EndByConcession(Colour loser)
    {
        model.Concede(loser);
        statusBox.SetActive(true);
        isPlaying = false;
        pauseButton.SetActive(false);
        menuButton.SetActive(true);
        ShowOutcome(whiteWon, blackWon, draw);
        SyncTurn();
    }

    /// <summary>The connection is gone for good mid-game: the game is over here, with no outcome.</summary>
    public void ConnectionLost()
    {
        if (!isStarted || IsEnded)
        {
            return;
        }

        StopWithNoOutcome();
    }

    /// <summary>The game stops here with no outcome: the status line says why, the menu control is offered.</summary>
    private void StopWithNoOutcome()
    {
        if (!model.IsOver)
        {
            model.Abandon();
        }

        isPlaying = false;
        isLinkDown = false;
        statusBox.SetActive(true);
        pauseButton.SetActive(false);
        menuButton.SetActive(true);
        SyncTurn();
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
        if (!isStarted || IsEnded)
        {
            return;
        }

        isLinkDown = shown && freeze;
        statusBox.SetActive(shown);
        ShowHeading();
    }

    /// <summary>
    /// A resumed game waiting for the opponent's return: the notice stands and the menu control
    /// offers a way out in place of the pause control, until the opponent is back.
    /// </summary>
    public void ShowWaitingForReturn(bool shown)
    {
        // Shown again when already waiting: a line lost and back meanwhile hid the notice.
        if (!isStarted || IsEnded || (!shown && !isWaitingForReturn))
        {
            return;
        }

        isWaitingForReturn = shown;
        ShowConnectionNotice(shown, freeze: false);
        pauseButton.SetActive(!shown);
        menuButton.SetActive(shown);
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
        if (IsEnded)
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
            PlaceLocally(CellOf(hit));
        }
        else if (hit.Tag == "Area" && isPlaying)
        {
            OfferTurnButtons(QuadrantOf(hit));
        }
    }

    public override void TurnLeft() => TurnLocally(left: true);

    public override void TurnRight() => TurnLocally(left: false);

    private void PlaceLocally(int i)
    {
        if (i < 0 || !PutBall(i))
        {
            return;
        }

        Vector3 at = placeColliders[i].Transform.Position;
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
        if (!isPlaying || turn != player || isLinkDown || !TurnChosenQuadrant(left))
        {
            return;
        }

        SetAllInactive(buttons);
        CheckWin();
        // Sent in every case, so the other device reaches the same outcome.
        Client.RaiseEvent(TURN_EVENT, [left ? 0 : 1, areaName ?? ""]);
    }

    private bool CheckWin()
    {
        if (!ShowOutcome(whiteWon, blackWon, draw))
        {
            return false;
        }

        isPlaying = false;
        ShowGameEnd(blackTurnText, whiteTurnText);
        return true;
    }

    public override bool IsOthersMove => isStarted && (int)model.ToMove != player && !model.IsOver;

    public override bool LocalToMove => isPlaying && isStarted && !isLinkDown && !model.IsOver && (int)model.ToMove == player;

    // A turn of the opponent's that ends the game leaves turn with the opponent, as the end came on its move.
    protected override int TurnOf(GameModel game) =>
        game.Ending == Ending.Line || game.Ending == Ending.FullBoard
            ? game.Moves[^1] is { HasTurn: true } last && (int)last.Colour != player ? (int)last.Colour : (int)game.ToMove
            : (int)game.ToMove;

    // "Your move" or "Opponent's move" while the game is in play, out of the status line's way;
    // not while the player's turn buttons stand alone.
    protected override void ShowHeading()
    {
        bool shown = isStarted && !model.IsOver && !statusBox.ActiveSelf && model.Phase != Phase.ChooseDirection;
        blackTurnText.SetActive(shown && model.ToMove == Colour.Black);
        whiteTurnText.SetActive(shown && model.ToMove == Colour.White);
    }

    private static void SetHeadingText(GameObject heading, bool mine)
    {
        if (heading.GetComponent<TextRenderer>() is TextRenderer text)
        {
            text.Text = mine ? YOUR_MOVE : OPPONENTS_MOVE;
        }
    }

    private IEnumerator EnableCollidersAfterSecond()
    {
        yield return new WaitForSeconds(1f);
        SetAllEnabled(placeColliders);
        World.Log.Debug("places enabled");
    }
}
