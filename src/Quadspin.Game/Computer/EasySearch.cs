using Quadspin.Engine.Randomness;
using Quadspin.Game.Board;

namespace Quadspin.Game.Computer;

/// <summary>
/// The easy level's choice of move, on a board alone: one move of lookahead over the board as it
/// stands and the board with each quadrant turned left and right. Every empty cell is tried with
/// the human's ball, scored by the longest run of the human's colour it would make, and with the
/// computer's ball, to find a move that wins at once. Among equal scores the first trial stands;
/// a win takes the cell whatever its score, until a strictly better score comes later. One random
/// draw a search: the quadrant for a move found on the board as it stands. Allocates nothing.
/// </summary>
public sealed class EasySearch
{
    // Which cell map carries a cell of the trial board back to the board as it stands.
    private const int MAP_SAME = 0;
    private const int MAP_RIGHT = 1;
    private const int MAP_LEFT = 2;

    // Index steps of the runs: along a row, and down with 1 back, straight, 1, 2 or 3 on.
    private static readonly int[] Directions = [1, 5, 6, 7, 8, 9];

    private readonly int[] trial = new int[BoardRules.CELLS];

    // Scratch of the running search.
    private int bestScore;
    private int bestCell;
    private int bestQuadrant;
    private int bestDirection;

    /// <summary>
    /// The computer's move against the human of colour <paramref name="player"/>: the cell, the
    /// quadrant and the direction (0 left, 1 right). The board has an empty cell: the game ends
    /// before a full board is searched, and the first empty cell's trial always sets the move.
    /// </summary>
    public (int Cell, int Quadrant, int Direction) Choose(ReadOnlySpan<int> table, int player, IRandomSource random)
    {
        bestScore = 0;
        bestCell = 0;
        bestQuadrant = 0;
        bestDirection = 0;
        table[..BoardRules.CELLS].CopyTo(trial);

        int drawn = random.Range(0, 4);
        TryEveryCell(player, drawn, MAP_SAME, 0, 1, 0);
        for (int q = 0; q < 4; q++)
        {
            BoardRules.TurnQuadrant<int>(trial, q, left: true);
            TryEveryCell(player, q, MAP_RIGHT, q, 1, 0);
            BoardRules.TurnQuadrant<int>(trial, q, left: false);
            BoardRules.TurnQuadrant<int>(trial, q, left: false);
            TryEveryCell(player, q, MAP_LEFT, q, 0, 1);
            BoardRules.TurnQuadrant<int>(trial, q, left: true);
        }
        return (bestCell, bestQuadrant, bestDirection);
    }

    /// <summary>
    /// One pass over the trial board. A better score takes the cell with the score direction; a
    /// win for the computer takes it with the win direction, whatever its score.
    /// </summary>
    private void TryEveryCell(int player, int quadrant, int map, int q, int scoreDirection, int winDirection)
    {
        int computer = 3 - player;
        for (int x = 0; x < BoardRules.CELLS; x++)
        {
            if (trial[x] != 0)
            {
                continue;
            }

            trial[x] = player;
            int s = CountLines(trial, player, x);
            if (s > bestScore)
            {
                bestCell = MapBack(map, x, q);
                bestQuadrant = quadrant;
                bestDirection = scoreDirection;
                bestScore = s;
            }

            trial[x] = computer;
            if (BoardRules.HasFive(trial, computer))
            {
                bestCell = MapBack(map, x, q);
                bestQuadrant = quadrant;
                bestDirection = winDirection;
            }

            trial[x] = 0;
        }
    }

    private static int MapBack(int map, int x, int q) => map switch
    {
        MAP_RIGHT => BoardRules.CellAfterTurn(x, q, left: false),
        MAP_LEFT => BoardRules.CellAfterTurn(x, q, left: true),
        _ => x,
    };

    /// <summary>The score of a cell: its longest run of the human's colour over the six steps.</summary>
    public static int CountLines(ReadOnlySpan<int> table, int player, int cellIndex)
    {
        int best = 0;
        foreach (int d in Directions)
        {
            int n = CountLineInDirection(table, player, cellIndex, d);
            if (n > best)
            {
                best = n;
            }
        }
        return best;
    }

    /// <summary>
    /// The run of the human's colour through a cell along one step, the cell itself counted
    /// whatever it holds. The walks are plain index steps; the stop tests, which use 7, end a
    /// walk after the cell that trips them has been counted.
    /// </summary>
    public static int CountLineInDirection(ReadOnlySpan<int> table, int player, int cellIndex, int direction)
    {
        int count = 1;

        int k = cellIndex + direction;
        while (k >= 0 && k < table.Length && table[k] == player)
        {
            count++;
            if ((direction == 5 && k % 7 == 0) || (direction == 9 && (k + 1) % 7 == 0))
            {
                break;
            }

            k += direction;
        }

        k = cellIndex - direction;
        while (k >= 0 && k < table.Length && table[k] == player)
        {
            count++;
            if ((direction == 9 && k % 7 == 0) || (direction == 7 && (k + 1) % 7 == 0))
            {
                break;
            }

            k -= direction;
        }

        return count;
    }
}
