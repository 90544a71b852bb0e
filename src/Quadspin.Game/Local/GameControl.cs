using Quadspin.Engine.Core;
using Quadspin.Game.Board;
using Quadspin.Game.Model;

namespace Quadspin.Game.Local;

/// <summary>
/// Two players on one device. Each move: tap an empty cell, tap a quadrant, press a turn
/// button. Black starts; <see cref="BoardComponent.turn"/> names the player of the next ball as
/// soon as a ball is in.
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

    public override bool LocalToMove => isPlaying && !model.IsOver;

    protected override void Start()
    {
        isPlaying = true;
        ShowHeading();
    }

    protected override void Update()
    {
        GameObject? hit = PickTarget();
        if (hit is null || !isPlaying)
        {
            return;
        }

        if (hit.Tag == "Place")
        {
            if (!PutBall(CellOf(hit)))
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
        else if (hit.Tag == "Area")
        {
            OfferTurnButtons(QuadrantOf(hit));
        }
    }

    public override void TurnLeft() => Turn(left: true);

    public override void TurnRight() => Turn(left: false);

    public override void PauseGame() => isPlaying = false;

    public override void ResumeGame() => isPlaying = true;

    // The colour switches when the ball is put.
    protected override int TurnOf(GameModel game) =>
        (int)(game.Phase is Phase.ChooseQuadrant or Phase.ChooseDirection ? game.ToMove.Other() : game.ToMove);

    // The mover's colour while the ball and the quadrant are chosen; the turn buttons stand alone.
    protected override void ShowHeading()
    {
        bool shown = model.Phase is Phase.PutBall or Phase.ChooseQuadrant;
        blackTurnText.SetActive(shown && model.ToMove == Colour.Black);
        whiteTurnText.SetActive(shown && model.ToMove == Colour.White);
    }

    private void Turn(bool left)
    {
        if (!isPlaying || !TurnChosenQuadrant(left))
        {
            return;
        }

        SetAllInactive(buttons);
        if (!CheckWin())
        {
            SetAllEnabled(placeColliders);
        }
    }

    private bool CheckWin()
    {
        if (!ShowOutcome(whiteWon, blackWon, draw))
        {
            return false;
        }

        ShowGameEnd(blackTurnText, whiteTurnText);
        return true;
    }
}
