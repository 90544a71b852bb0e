using Quadspin.Board;
using Quadspin.Engine.Core;

namespace Quadspin.Local;

/// <summary>
/// Two players on one device. Each move: tap an empty cell, tap a quadrant, press a turn
/// button. Black starts; the colour switches as soon as the ball is put.
/// </summary>
public sealed class GameControl : BoardComponent
{
    // Scene data.
    public GameObject blackTurnText = null!;
    public GameObject whiteTurnText = null!;
    public GameObject blackWon = null!;
    public GameObject whiteWon = null!;
    public GameObject draw = null!;

    public bool isPlaying;

    protected override void Start() => isPlaying = true;

    protected override void Update()
    {
        GameObject? hit = PickTarget();
        if (hit is null)
        {
            return;
        }

        if (hit.Tag == "Place" && isPlaying)
        {
            int i = CellOf(hit);
            if (table[i] != 0)
            {
                return;
            }

            int c = turn;
            PutBall(c, i, hit);
            PlaySound("Piece");
            SetAllDisabled(placeColliders);
            if (!CheckWin())
            {
                turn = 3 - c;
                SetAllActive(areas);
            }
        }
        else if (hit.Tag == "Area" && isPlaying)
        {
            OfferTurnButtons(hit, whiteTurnText, blackTurnText);
        }
    }

    public override void TurnLeft() => Turn(left: true);

    public override void TurnRight() => Turn(left: false);

    public override void PauseGame() => isPlaying = false;

    public override void ResumeGame() => isPlaying = true;

    private void Turn(bool left)
    {
        if (!isPlaying)
        {
            return;
        }

        TurnChosenQuadrant(left);
        SetAllInactive(buttons);
        (turn == 2 ? blackTurnText : whiteTurnText).SetActive(true);
        if (CheckWin())
        {
            return;
        }
        // Every cell taken and no five in a row: nobody can move, so the game is drawn.
        if (isTableFull())
        {
            ShowEnd(draw);
            return;
        }
        SetAllEnabled(placeColliders);
    }

    private bool CheckWin()
    {
        if (!ShowLineOutcome(whiteWon, blackWon, draw))
        {
            return false;
        }

        EndScreen();
        return true;
    }

    private void ShowEnd(GameObject outcome)
    {
        outcome.SetActive(true);
        EndScreen();
    }

    private void EndScreen() => ShowGameEnd(blackTurnText, whiteTurnText);
}
