using Quadspin.Game.Board;

namespace Quadspin.Game.Model;

/// <summary>
/// One game, with no screen in it: the 36 cells (row × 6 + column; 0 empty, 1 white, 2 black),
/// the colour to move, what the move waits for, the outcome and the moves so far. Every change
/// goes through an operation that checks it first and says why it is refused; a refused
/// operation changes nothing. Each step (a ball, a chosen quadrant, a turn, an ending) can be
/// taken back, which restores the game exactly as it was before it.
/// </summary>
public sealed class GameModel
{
    private readonly int[] cells = new int[BoardRules.CELLS];
    private readonly List<Move> moves = [];
    private readonly List<Step> steps = [];

    /// <summary>
    /// A game set up on a position with no moves behind it, for trying rules; its record (which
    /// tells games from the empty board) does not give the position back.
    /// </summary>
    internal static GameModel StartingFrom(ReadOnlySpan<int> position, Colour toMove)
    {
        var game = new GameModel { ToMove = toMove };
        position[..BoardRules.CELLS].CopyTo(game.cells);
        return game;
    }

    /// <summary>The cells by index. The board's table is this very array.</summary>
    public int[] Cells => cells;

    /// <summary>Whose move it is. It passes to the other colour once the move's turn is made.</summary>
    public Colour ToMove { get; private set; } = Colour.Black;

    public Phase Phase { get; private set; } = Phase.PutBall;

    public Outcome Outcome { get; private set; } = Outcome.None;

    public Ending Ending { get; private set; } = Ending.None;

    /// <summary>The quadrant chosen for this move's turn; −1 until one is chosen.</summary>
    public int ChosenQuadrant { get; private set; } = -1;

    /// <summary>The cell of this move's ball while its turn is still to come; −1 otherwise.</summary>
    public int PendingBall { get; private set; } = -1;

    /// <summary>The moves made, in order; a move whose ball ended the game has no turn.</summary>
    public IReadOnlyList<Move> Moves => moves;

    /// <summary>Counts every change, taken-back ones too, so that a view can tell when to look again.</summary>
    public int Version { get; private set; }

    public bool IsOver => Phase == Phase.Over;

    public bool IsFull => GameRules.IsFull(cells);

    public Colour At(int cell) => (Colour)cells[cell];

    public bool HasFive(Colour c) => BoardRules.HasFive(cells, (int)c);

    /// <summary>Where the newest ball stands now (its own move's turn may have carried it); −1 on an empty board.</summary>
    public int LastBallCell
    {
        get
        {
            if (PendingBall >= 0)
            {
                return PendingBall;
            }
            if (moves.Count == 0)
            {
                return -1;
            }

            Move last = moves[^1];
            return last.HasTurn ? BoardRules.CellAfterTurn(last.Cell, last.Quadrant, last.Direction == TurnDirection.Left) : last.Cell;
        }
    }

    /// <summary>Why the mover may not put a ball on the cell now; null when it may.</summary>
    public string? WhyNotPut(int cell) =>
        Phase == Phase.Over ? "the game is over"
        : Phase != Phase.PutBall ? "this move's ball is already in"
        : cell is < 0 or >= BoardRules.CELLS ? "there is no cell " + cell
        : cells[cell] != 0 ? "the cell is taken"
        : null;

    /// <summary>Why the mover may not choose the quadrant now; null when it may.</summary>
    public string? WhyNotChoose(int quadrant) =>
        Phase == Phase.Over ? "the game is over"
        : Phase == Phase.PutBall ? "a ball comes before the turn"
        : Phase == Phase.ChooseDirection ? "a quadrant is already chosen"
        : quadrant is < 0 or > 3 ? "there is no quadrant " + quadrant
        : null;

    /// <summary>Why the mover may not turn the chosen quadrant now; null when it may.</summary>
    public string? WhyNotTurn(TurnDirection direction) =>
        Phase == Phase.Over ? "the game is over"
        : Phase == Phase.PutBall ? "a ball comes before the turn"
        : Phase == Phase.ChooseQuadrant ? "no quadrant is chosen"
        : direction is not (TurnDirection.Left or TurnDirection.Right) ? "a turn goes left or right"
        : null;

    /// <summary>The mover's ball on a cell; the game may end at once. Null when done, else why not.</summary>
    public string? Put(int cell)
    {
        string? why = WhyNotPut(cell);
        if (why is not null)
        {
            return why;
        }

        Step before = Save(StepKind.Ball, cell, -1, TurnDirection.Left);
        cells[cell] = (int)ToMove;
        Outcome outcome = GameRules.Judge(cells, turned: false);
        if (outcome != Outcome.None)
        {
            moves.Add(new Move(cell, -1, TurnDirection.Left, ToMove));
            End(outcome, Ending.Line);
        }
        else
        {
            PendingBall = cell;
            Phase = Phase.ChooseQuadrant;
        }
        Commit(before);
        return null;
    }

    /// <summary>Chooses the quadrant this move turns. Null when done, else why not.</summary>
    public string? ChooseQuadrant(int quadrant)
    {
        string? why = WhyNotChoose(quadrant);
        if (why is not null)
        {
            return why;
        }

        Step before = Save(StepKind.Quadrant, -1, quadrant, TurnDirection.Left);
        ChosenQuadrant = quadrant;
        Phase = Phase.ChooseDirection;
        Commit(before);
        return null;
    }

    /// <summary>Turns the chosen quadrant, ends the move and judges the board. Null when done, else why not.</summary>
    public string? Turn(TurnDirection direction)
    {
        string? why = WhyNotTurn(direction);
        if (why is not null)
        {
            return why;
        }

        Step before = Save(StepKind.Turn, PendingBall, ChosenQuadrant, direction);
        BoardRules.TurnQuadrant<int>(cells, ChosenQuadrant, direction == TurnDirection.Left);
        moves.Add(new Move(PendingBall, ChosenQuadrant, direction, ToMove));
        PendingBall = -1;
        ChosenQuadrant = -1;
        ToMove = ToMove.Other();
        Phase = Phase.PutBall;
        Outcome outcome = GameRules.Judge(cells, turned: true);
        if (outcome != Outcome.None)
        {
            End(outcome, outcome == Outcome.Draw && !HasFive(Colour.White) ? Ending.FullBoard : Ending.Line);
        }
        Commit(before);
        return null;
    }

    /// <summary>Chooses the quadrant, when it is still to be chosen, and turns it. Null when done, else why not.</summary>
    public string? Turn(int quadrant, TurnDirection direction)
    {
        if (Phase == Phase.ChooseDirection && quadrant != ChosenQuadrant)
        {
            return "another quadrant is chosen";
        }
        if (Phase == Phase.ChooseQuadrant)
        {
            string? why = WhyNotChoose(quadrant)
                ?? (direction is TurnDirection.Left or TurnDirection.Right ? null : "a turn goes left or right");
            if (why is not null)
            {
                return why;
            }

            ChooseQuadrant(quadrant);
        }
        return Turn(direction);
    }

    /// <summary>The side of colour <paramref name="loser"/> gives the game up, or has left it: the other wins.</summary>
    public void Concede(Colour loser)
    {
        if (Phase == Phase.Over || loser == Colour.None)
        {
            return;
        }

        Step before = Save(StepKind.End, -1, -1, TurnDirection.Left);
        End(OutcomeExtensions.WinFor(loser.Other()), Ending.Conceded);
        Commit(before);
    }

    /// <summary>The game stops unfinished, with no outcome.</summary>
    public void Abandon()
    {
        if (Phase == Phase.Over)
        {
            return;
        }

        Step before = Save(StepKind.End, -1, -1, TurnDirection.Left);
        End(Outcome.None, Ending.Abandoned);
        Commit(before);
    }

    /// <summary>Takes back the last step (a ball, a chosen quadrant, a turn or an ending); false when there is none.</summary>
    public bool TakeBack()
    {
        if (steps.Count == 0)
        {
            return false;
        }

        Step s = steps[^1];
        steps.RemoveAt(steps.Count - 1);
        switch (s.Kind)
        {
            case StepKind.Ball:
                cells[s.Cell] = 0;
                break;
            case StepKind.Turn:
                BoardRules.TurnQuadrant<int>(cells, s.Quadrant, s.Direction != TurnDirection.Left);
                break;
        }
        if (moves.Count > s.MovesBefore)
        {
            moves.RemoveAt(moves.Count - 1);
        }

        ToMove = s.ToMove;
        Phase = s.Phase;
        Outcome = s.Outcome;
        Ending = s.Ending;
        ChosenQuadrant = s.ChosenQuadrant;
        PendingBall = s.PendingBall;
        Version++;
        return true;
    }

    /// <summary>Takes back steps until the last ball put is gone, so the same side is to put its ball again; false when there is no ball.</summary>
    public bool TakeBackMove()
    {
        if (!steps.Exists(s => s.Kind == StepKind.Ball))
        {
            return false;
        }

        bool ball;
        do
        {
            ball = steps[^1].Kind == StepKind.Ball;
            TakeBack();
        }
        while (!ball);
        return true;
    }

    private void End(Outcome outcome, Ending ending)
    {
        Outcome = outcome;
        Ending = ending;
        Phase = Phase.Over;
        PendingBall = -1;
        ChosenQuadrant = -1;
    }

    private Step Save(StepKind kind, int cell, int quadrant, TurnDirection direction) =>
        new(kind, cell, quadrant, direction, ToMove, Phase, Outcome, Ending, ChosenQuadrant, PendingBall, moves.Count);

    private void Commit(Step before)
    {
        steps.Add(before);
        Version++;
    }

    private enum StepKind
    {
        Ball,
        Quadrant,
        Turn,
        End,
    }

    // A step and the game as it stood before it.
    private readonly record struct Step(
        StepKind Kind, int Cell, int Quadrant, TurnDirection Direction,
        Colour ToMove, Phase Phase, Outcome Outcome, Ending Ending, int ChosenQuadrant, int PendingBall, int MovesBefore);
}
