using System.Numerics;
using Quadspin.Game.Board;

namespace Quadspin.Game.Computer.Hard;

/// <summary>
/// The board of the hard search as bit masks: bit i is cell i (row × 6 + column), one mask per
/// colour. The 32 lines of five are masks, and each of the eight quadrant turns is a table from the
/// quadrant's nine bits to its turned nine bits, already placed on the board, so a turn is a few
/// shifts, one lookup and one or. A turn is numbered q × 2 + d, d 0 left and 1 right.
/// </summary>
internal static class Bitboard
{
    public const int CELLS = 36;
    public const int TURNS = 8;
    public const ulong FULL = (1UL << CELLS) - 1;

    /// <summary>The 32 lines of five.</summary>
    public static readonly ulong[] Lines = BuildLines();

    /// <summary>The nine cells of each quadrant.</summary>
    public static readonly ulong[] QuadrantMasks = new ulong[4];

    // Turn t, quadrant contents as nine bits (bit r × 3 + c) → the turned contents on the board.
    private static readonly ulong[] TurnTable = new ulong[TURNS * 512];

    // Where each cell goes under each turn, for turning single cells and for tests.
    private static readonly int[] CellAfterTurn = new int[TURNS * CELLS];

    // First cells of the five-in-a-row starts along each step: 1 across, 6 down, 7 and 5 diagonal.
    private const ulong ACROSS_STARTS = 0b000011_000011_000011_000011_000011_000011;
    private const ulong DOWN_STARTS = 0b111111_111111;
    private const ulong DIAGONAL_STARTS = 0b000011_000011;
    private const ulong ANTI_DIAGONAL_STARTS = 0b110000_110000;

    static Bitboard()
    {
        for (int q = 0; q < 4; q++)
        {
            int b = BoardRules.QuadrantBaseCells[q];
            QuadrantMasks[q] = Spread(511, b);
            for (int d = 0; d < 2; d++)
            {
                int t = q * 2 + d;
                for (int i = 0; i < CELLS; i++)
                {
                    CellAfterTurn[t * CELLS + i] = i;
                }
                // Left: the cell at (r, c) goes to (2 − c, r); right: to (c, 2 − r).
                for (int r = 0; r < 3; r++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        int to = d == 0 ? b + 6 * (2 - c) + r : b + 6 * c + (2 - r);
                        CellAfterTurn[t * CELLS + b + 6 * r + c] = to;
                    }
                }
                for (int bits = 0; bits < 512; bits++)
                {
                    ulong turned = 0;
                    for (int k = 0; k < 9; k++)
                    {
                        if ((bits >> k & 1) != 0)
                        {
                            turned |= 1UL << CellAfterTurn[t * CELLS + b + 6 * (k / 3) + k % 3];
                        }
                    }
                    TurnTable[t * 512 + bits] = turned;
                }
            }
        }
    }

    /// <summary>The nine bits of quadrant q, row by row.</summary>
    public static int Extract(ulong mask, int q)
    {
        int b = BoardRules.QuadrantBaseCells[q];
        return (int)((mask >> b) & 7 | ((mask >> (b + 6)) & 7) << 3 | ((mask >> (b + 12)) & 7) << 6);
    }

    /// <summary>The mask with quadrant t / 2 turned.</summary>
    public static ulong Turn(ulong mask, int t)
    {
        int q = t >> 1;
        return (mask & ~QuadrantMasks[q]) | TurnTable[t << 9 | Extract(mask, q)];
    }

    /// <summary>Where turn t carries cell i.</summary>
    public static int CellAfter(int i, int t) => CellAfterTurn[t * CELLS + i];

    /// <summary>Whether the mask holds five in a row: a start bit survives the and of its five shifted copies.</summary>
    public static bool HasFive(ulong m) =>
        (m & m >> 1 & m >> 2 & m >> 3 & m >> 4 & ACROSS_STARTS) != 0
        || (m & m >> 6 & m >> 12 & m >> 18 & m >> 24 & DOWN_STARTS) != 0
        || (m & m >> 7 & m >> 14 & m >> 21 & m >> 28 & DIAGONAL_STARTS) != 0
        || (m & m >> 5 & m >> 10 & m >> 15 & m >> 20 & ANTI_DIAGONAL_STARTS) != 0;

    /// <summary>
    /// A whole move of the side whose balls are <paramref name="mover"/>: the ball on cell move / 8, then,
    /// unless the ball ends the game, turn move % 8. The masks come back turned. The game's own
    /// rule: a ball that makes five wins, on the last empty cell too; otherwise the turn is made,
    /// five for both is a draw, and a board full after the turn with no five is a draw.
    /// </summary>
    public static MoveOutcome Play(ref ulong mover, ref ulong other, int move)
    {
        mover |= 1UL << (move >> 3);
        if (HasFive(mover))
        {
            return MoveOutcome.MoverWins;
        }

        mover = Turn(mover, move & 7);
        other = Turn(other, move & 7);
        bool mine = HasFive(mover);
        bool theirs = HasFive(other);
        return mine && theirs ? MoveOutcome.Draw
            : mine ? MoveOutcome.MoverWins
            : theirs ? MoveOutcome.MoverLoses
            : (mover | other) == FULL ? MoveOutcome.Draw
            : MoveOutcome.GoesOn;
    }

    /// <summary>Empty cells that would complete a line of four of <paramref name="mine"/> not touched by <paramref name="theirs"/>.</summary>
    public static ulong Threats(ulong mine, ulong theirs)
    {
        ulong cells = 0;
        foreach (ulong line in Lines)
        {
            if ((line & theirs) == 0 && BitOperations.PopCount(line & mine) == 4)
            {
                cells |= line & ~mine;
            }
        }
        return cells;
    }

    /// <summary>The masks of a board table (0 empty, 1 white, 2 black).</summary>
    public static (ulong White, ulong Black) FromTable(ReadOnlySpan<int> table)
    {
        ulong white = 0;
        ulong black = 0;
        for (int i = 0; i < CELLS; i++)
        {
            if (table[i] == 1)
            {
                white |= 1UL << i;
            }
            else if (table[i] == 2)
            {
                black |= 1UL << i;
            }
        }
        return (white, black);
    }

    private static ulong Spread(int bits, int b)
    {
        ulong m = 0;
        for (int k = 0; k < 9; k++)
        {
            if ((bits >> k & 1) != 0)
            {
                m |= 1UL << (b + 6 * (k / 3) + k % 3);
            }
        }
        return m;
    }

    private static ulong[] BuildLines()
    {
        ulong[] lines = new ulong[BoardRules.LINE_COUNT];
        for (int k = 0; k < lines.Length; k++)
        {
            foreach (int cell in BoardRules.Line(k))
            {
                lines[k] |= 1UL << cell;
            }
        }
        return lines;
    }
}
