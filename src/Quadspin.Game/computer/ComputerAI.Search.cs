using Quadspin.Board;
using Quadspin.Engine.Core;

namespace Quadspin.Computer;

/// <summary>
/// The computer's choice of move: one move of lookahead over the board as it stands and the
/// board with each quadrant turned left and right. Every empty cell is tried with the human's
/// ball, scored by the longest run of the human's colour it would make, and with the computer's
/// ball, to find a move that wins at once. The trial turns are undone, so the board is left as
/// it was found. Nothing here allocates: a search runs every computer move, inside one frame.
/// </summary>
public sealed partial class ComputerAI
{
    // Which cell map carries a cell of the trial board back to the board as it stands.
    private const int MAP_SAME = 0;
    private const int MAP_RIGHT = 1;
    private const int MAP_LEFT = 2;

    // Index steps of the runs: along a row, and down with 1 back, straight, 1, 2 or 3 on.
    private static readonly int[] Directions = [1, 5, 6, 7, 8, 9];

    // Scratch of the running search.
    private int bestScore;
    private int bestCell;

    /// <summary>
    /// The cell for the computer's ball. Also sets <see cref="bestArea"/> and <see cref="bestDirection"/>
    /// (0 left, 1 right) and chooses that quadrant for the coming turn.
    /// </summary>
    public int GetBestMove()
    {
        bestScore = 0;
        bestCell = 0;

        ChooseQuadrant(World.Random.Range(0, 4));
        TryEveryCell(chosenArea, MAP_SAME, 0, 1, 0);

        for (int q = 0; q < 4; q++)
        {
            ChooseQuadrant(q);
            GameObject? quadrant = chosenArea;
            UpdateMatrixLeft();
            TryEveryCell(quadrant, MAP_RIGHT, q, 1, 0);
            UpdateMatrixRight();
            UpdateMatrixRight();
            TryEveryCell(quadrant, MAP_LEFT, q, 0, 1);
            UpdateMatrixLeft();
        }

        chosenArea = bestArea;
        areaName = bestArea?.Name;
        return bestCell;
    }

    /// <summary>
    /// One pass over the trial board in the table. A better score takes the cell with the score
    /// direction; a win for the computer takes it with the win direction, whatever its score.
    /// </summary>
    private void TryEveryCell(GameObject? quadrant, int map, int q, int scoreDirection, int winDirection)
    {
        int computer = 3 - player;
        for (int x = 0; x < 36; x++)
        {
            if (table[x] != 0)
            {
                continue;
            }

            table[x] = player;
            int s = CountLines(x);
            if (s > bestScore)
            {
                bestCell = MapBack(map, x, q);
                bestArea = quadrant;
                bestDirection = scoreDirection;
                bestScore = s;
            }

            table[x] = computer;
            if (isOver(computer))
            {
                bestCell = MapBack(map, x, q);
                bestArea = quadrant;
                bestDirection = winDirection;
            }

            table[x] = 0;
        }
    }

    private int MapBack(int map, int x, int q) => map switch
    {
        MAP_RIGHT => ChangeIForRight(x, q),
        MAP_LEFT => ChangeIForLeft(x, q),
        _ => x,
    };

    /// <summary>The score of a cell: its longest run of the human's colour over the six steps.</summary>
    internal int CountLines(int cellIndex)
    {
        int best = 0;
        foreach (int d in Directions)
        {
            int n = CountLineInDirection(cellIndex, d);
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
    internal int CountLineInDirection(int cellIndex, int direction)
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

    /// <summary>Where a right turn of quadrant j (3 for any j other than 0, 1, 2) carries cell i.</summary>
    internal static int ChangeIForRight(int i, int j) => BoardRules.CellAfterTurn(i, QuadrantOf(j), left: false);

    /// <summary>Where a left turn of quadrant j (3 for any j other than 0, 1, 2) carries cell i.</summary>
    internal static int ChangeIForLeft(int i, int j) => BoardRules.CellAfterTurn(i, QuadrantOf(j), left: true);

    private static int QuadrantOf(int j) => j is 0 or 1 or 2 ? j : 3;
}
