using Quadspin.Game.Computer.Hard;

namespace Quadspin.Tests.Computer;

/// <summary>
/// Positions for the hard search, written as six rows of six: "b" black, "w" white, "." empty.
/// Black moves first, so black is to move when the counts are equal. The brute-force checks here
/// look at every whole move and share nothing with the search but the move rules.
/// </summary>
internal static class HardPositions
{
    public static (ulong ToMove, ulong Other) Parse(string rows)
    {
        string cells = rows.Replace(" ", "", StringComparison.Ordinal);
        Assert.Equal(36, cells.Length);
        ulong white = 0;
        ulong black = 0;
        for (int i = 0; i < 36; i++)
        {
            if (cells[i] == 'w')
            {
                white |= 1UL << i;
            }
            else if (cells[i] == 'b')
            {
                black |= 1UL << i;
            }
        }
        bool blackToMove = System.Numerics.BitOperations.PopCount(black) == System.Numerics.BitOperations.PopCount(white);
        return blackToMove ? (black, white) : (white, black);
    }

    public static MoveOutcome Play(ulong toMove, ulong other, int move, out ulong nextToMove, out ulong nextOther)
    {
        MoveOutcome outcome = Bitboard.Play(ref toMove, ref other, move);
        (nextToMove, nextOther) = (other, toMove);
        return outcome;
    }

    /// <summary>Every whole move on an empty cell.</summary>
    public static IEnumerable<int> Moves(ulong toMove, ulong other)
    {
        for (int cell = 0; cell < 36; cell++)
        {
            if (((toMove | other) >> cell & 1) == 0)
            {
                for (int t = 0; t < 8; t++)
                {
                    yield return cell * 8 + t;
                }
            }
        }
    }

    public static bool WinsAtOnce(ulong toMove, ulong other) =>
        Moves(toMove, other).Any(m => Play(toMove, other, m, out _, out _) == MoveOutcome.MoverWins);

    /// <summary>Whether the move neither loses nor draws at once nor lets the other side win with its next move.</summary>
    public static bool IsSafe(ulong toMove, ulong other, int move) =>
        Play(toMove, other, move, out ulong a, out ulong b) switch
        {
            MoveOutcome.GoesOn => !WinsAtOnce(a, b),
            MoveOutcome.MoverWins => true,
            _ => false,
        };

    /// <summary>Whether after the move every reply loses: it gives the mover five, or leaves the mover a win at once.</summary>
    public static bool WinsInTwo(ulong toMove, ulong other, int move)
    {
        if (Play(toMove, other, move, out ulong them, out ulong us) != MoveOutcome.GoesOn)
        {
            return false;
        }

        foreach (int reply in Moves(them, us))
        {
            MoveOutcome answer = Play(them, us, reply, out ulong us2, out ulong them2);
            if (answer == MoveOutcome.MoverLoses)
            {
                continue;
            }
            if (answer != MoveOutcome.GoesOn || !WinsAtOnce(us2, them2))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The plain negamax score to a depth, every move searched, scored as the hard search scores:
    /// its evaluation at the depth, a win at ply p worth WIN − p for the side that makes it.
    /// </summary>
    public static int FullSearch(ulong toMove, ulong other, int depth, int ply = 0)
    {
        if (depth == 0)
        {
            return HardSearch.Evaluate(toMove, other);
        }

        int best = int.MinValue;
        foreach (int move in Moves(toMove, other))
        {
            int s = Play(toMove, other, move, out ulong a, out ulong b) switch
            {
                MoveOutcome.MoverWins => HardSearch.WIN - ply,
                MoveOutcome.MoverLoses => -(HardSearch.WIN - ply),
                MoveOutcome.Draw => 0,
                _ => -FullSearch(a, b, depth - 1, ply + 1),
            };
            best = Math.Max(best, s);
        }
        return best;
    }

    /// <summary>A position reached by random whole moves from the empty board, or null when the game ended on the way.</summary>
    public static (ulong ToMove, ulong Other)? RandomPlay(Random random, int moves)
    {
        ulong toMove = 0;
        ulong other = 0;
        for (int i = 0; i < moves; i++)
        {
            int[] all = Moves(toMove, other).ToArray();
            if (Play(toMove, other, all[random.Next(all.Length)], out toMove, out other) != MoveOutcome.GoesOn)
            {
                return null;
            }
        }
        return (toMove, other);
    }
}
