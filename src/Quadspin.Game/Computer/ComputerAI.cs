using System.Collections;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;
using Quadspin.Game.Board;
using Quadspin.Game.Model;

namespace Quadspin.Game.Computer;

/// <summary>
/// The player against the computer. The player chooses white or black, or lets the game draw;
/// black moves first, so when the player takes white the computer opens on a quadrant centre.
/// The player taps a cell, a quadrant and a turn button; one second after the player's turn the
/// computer puts its ball and turns its quadrant in one go. A full board is a draw.
/// </summary>
public sealed partial class ComputerAI : BoardComponent
{
    public const float MOVE_WAIT = 1f;
    public const float DRAW_WAIT = 2.5f;

    /// <summary>The quadrant centres, where the computer opens: a centre never moves when its quadrant turns.</summary>
    private static readonly int[] CentreCells = [7, 10, 25, 28];

    public const string THINKING = "The computer is thinking...";

    // Scene data.
    public GameObject yourTurnText = null!;
    public GameObject thinkingText = null!;
    public GameObject youWon = null!;
    public GameObject computerWon = null!;
    public GameObject draw = null!;

    public bool isPlaying;

    /// <summary>The player's colour: 0 not chosen yet, 1 white, 2 black. The computer has the other.</summary>
    public int player;

    // Scene data.
    public Animator chooseAnim = null!;
    public GameObject chooseText = null!;
    public GameObject chooseMenu = null!;

    /// <summary>The quadrant and direction (0 left, else right) of the computer's coming turn.</summary>
    public GameObject? bestArea;
    public int bestDirection;

    protected override void Start()
    {
        isPlaying = true;
        SetAllDisabled(placeColliders);
        ReadLevel();
        ShowHeading();
    }

    public override bool IsOthersMove => player != 0 && (int)model.ToMove != player && !model.IsOver;

    public override bool LocalToMove => isPlaying && player != 0 && (int)model.ToMove == player && !model.IsOver;

    protected override void Update()
    {
        GameObject? hit = PickTarget();
        if (hit is null)
        {
            return;
        }

        if (hit.Tag == "Place" && isPlaying && player == turn)
        {
            if (player is not (1 or 2) || !PutBall(CellOf(hit)))
            {
                return;
            }

            PlaySound("Piece");
            SetAllDisabled(placeColliders);
            if (!CheckWin())
            {
                SetAllActive(areas);
            }
        }
        else if (hit.Tag == "Area" && isPlaying)
        {
            OfferTurnButtons(QuadrantOf(hit));
        }
    }

    /// <summary>The player takes colour n (1 white, 2 black). Once a colour is chosen or being drawn, no other is taken.</summary>
    public void setPlayer(int n)
    {
        if (player != 0 || !isPlaying)
        {
            return;
        }

        player = n;
        SettleColour();
    }

    /// <summary>The game draws the player's colour, shows it, and settles it 2.5 seconds later.</summary>
    public void setPlayerRandom()
    {
        if (player != 0 || !isPlaying)
        {
            return;
        }

        player = World.Random.Range(1, 3);
        chooseAnim.SetTrigger(player == 1 ? "White" : "Black");
        StartRoutine(afterChoose());
    }

    public override void TurnLeft() => Turn(left: true);

    public override void TurnRight() => Turn(left: false);

    public override void PauseGame()
    {
        if (player == 0)
        {
            chooseMenu.SetActive(false);
        }

        isPlaying = false;
    }

    public override void ResumeGame()
    {
        if (player == 0)
        {
            chooseMenu.SetActive(true);
        }

        isPlaying = true;
    }

    private void SettleColour()
    {
        chooseMenu.SetActive(false);
        chooseText.SetActive(false);
        SetAllEnabled(placeColliders);
        if (player == 1)
        {
            OpeningMove();
        }

        ShowHeading();
    }

    /// <summary>The computer, black, opens with a ball on a random quadrant centre and a random turn. No sound for the ball.</summary>
    private void OpeningMove()
    {
        int c = CentreCells[World.Random.Range(0, 4)];
        PutBall(c);
        ChooseQuadrant(World.Random.Range(0, 4));
        if (World.Random.Range(0, 2) == 1)
        {
            TurnLeft();
        }
        else
        {
            TurnRight();
        }
    }

    private void Turn(bool left)
    {
        if (!isPlaying)
        {
            return;
        }

        if (!TurnChosenQuadrant(left))
        {
            return;
        }

        SetAllInactive(buttons);
        if (!CheckWin())
        {
            SetAllEnabled(placeColliders);
            // The player has just turned: the computer moves next.
            if (turn != player)
            {
                StartRoutine(makeAIMove());
            }
        }
    }

    private IEnumerator makeAIMove()
    {
        bool hard = StartHardSearch();
        yield return SecondsOfPlay(MOVE_WAIT);
        // The search may outlast the wait; like the wait, it does not end behind the pause screen.
        while (hard && (hardSearch!.IsRunning || !isPlaying))
        {
            yield return null;
        }

        int c = hard ? TakeHardMove() : GetBestMove();
        if (!PutBall(c))
        {
            World.Log.Warning("Computer: its move on cell " + c + " was refused (" + model.WhyNotPut(c) + ").");
            yield break;
        }

        PlaySound("Piece");
        if (!CheckWin())
        {
            if (bestDirection == 0)
            {
                TurnLeft();
            }
            else
            {
                TurnRight();
            }
        }
    }

    private IEnumerator afterChoose()
    {
        yield return SecondsOfPlay(DRAW_WAIT);
        SettleColour();
    }

    /// <summary>
    /// Waits that many seconds of scaled time, not counting time spent paused, and never ends while
    /// paused: the computer does not move, nor a drawn colour settle, behind the pause screen.
    /// </summary>
    private IEnumerator SecondsOfPlay(float seconds)
    {
        double end = World.Time.Time + seconds;
        while (World.Time.Time < end || !isPlaying)
        {
            yield return null;
            if (!isPlaying)
            {
                end += World.Time.DeltaTime;
            }
        }
    }

    /// <summary>Shows the game's outcome, if it has one, for the player; true when the game is over.</summary>
    private bool CheckWin()
    {
        if (!model.IsOver)
        {
            return false;
        }

        Colour winner = model.Outcome.Winner();
        (winner == Colour.None ? draw : (int)winner == player ? youWon : computerWon).SetActive(true);
        StopAllRoutines();
        isPlaying = false;
        ShowGameEnd(yourTurnText, thinkingText);
        return true;
    }

    // "Your move" while the player chooses the ball and the quadrant (the turn buttons stand alone),
    // the computer's line while it moves; nothing before a colour or after the end.
    protected override void ShowHeading()
    {
        bool playing = player != 0 && !model.IsOver;
        yourTurnText.SetActive(playing && (int)model.ToMove == player && model.Phase != Phase.ChooseDirection);
        thinkingText.SetActive(playing && (int)model.ToMove != player);
    }
}
