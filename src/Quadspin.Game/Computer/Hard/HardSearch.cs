using System.Diagnostics;
using System.Numerics;

namespace Quadspin.Game.Computer.Hard;

/// <summary>
/// The hard level's move search: negamax with alpha-beta over whole moves (a ball and a turn),
/// deepened one move at a time until the time budget is spent, with a transposition table, moves
/// tried in the order wins, blocks of the opponent's fours, the table's move, then history, and
/// every move after the first tried with a null window first.
/// Before searching, moves that lose at once or leave the opponent a win in one are set aside
/// whenever another move is left. Everything is made at construction: a search allocates nothing.
/// One search at a time per instance; it may run on any thread.
/// </summary>
public sealed class HardSearch
{
    public const float DEFAULT_BUDGET = 1f;

    internal const int WIN = 1_000_000;
    internal const int PROVEN = WIN - 100;
    private const int INFINITY = WIN + 1;
    private const int FOUR_TO_MOVE = WIN / 10;
    private const int MAX_PLY = Bitboard.CELLS + 1;
    private const int MAX_MOVES = Bitboard.CELLS * Bitboard.TURNS;

    private const byte OPEN = 0;
    private const byte DRAWN = 1;
    private const byte LOST = 2;

    // How much a line of five is worth by how many balls it holds, when the other colour has none
    // in it: for the side to move (whose four ends the count) and for the other side, whose four
    // can be answered.
    private static readonly int[] LineScores = BuildLineScores([0, 1, 4, 16, 0], [0, 1, 4, 16, 60]);

    private readonly TranspositionTable table;

    // Per ply: the moves, the positions they lead to (from the next mover's side), whether the
    // move ends the game, and its ordering score.
    private readonly int[] moves = new int[MAX_PLY * MAX_MOVES];
    private readonly ulong[] nextToMove = new ulong[MAX_PLY * MAX_MOVES];
    private readonly ulong[] nextOther = new ulong[MAX_PLY * MAX_MOVES];
    private readonly byte[] ends = new byte[MAX_PLY * MAX_MOVES];
    private readonly int[] order = new int[MAX_PLY * MAX_MOVES];
    private readonly int[] rootScores = new int[MAX_MOVES];
    private readonly int[] history = new int[2 * MAX_MOVES];

    private readonly Stopwatch clock = new();
    private long deadline;
    private CancellationToken cancel;
    private bool mayStop;
    private bool stopped;
    private long nodes;

    public HardSearch(int tableSizePowerOfTwo = 20) => table = new TranspositionTable(tableSizePowerOfTwo);

    /// <summary>
    /// The best move for the side with balls <paramref name="toMove"/> within the budget (an infinite
    /// one searches to <paramref name="maxDepth"/>); depth 1 is always completed.
    /// </summary>
    public HardMove Choose(ulong toMove, ulong other, float budgetSeconds, CancellationToken token = default, int maxDepth = MAX_PLY)
    {
        cancel = token;
        stopped = false;
        mayStop = false;
        nodes = 0;
        deadline = float.IsFinite(budgetSeconds) ? (long)(budgetSeconds * Stopwatch.Frequency) : long.MaxValue;
        clock.Restart();
        for (int i = 0; i < history.Length; i++)
        {
            history[i] >>= 2;
        }

        int n = Generate(toMove, other, 0, out int win);
        if (n < 0)
        {
            return HardMove.From(win, WIN, 1, nodes, false);
        }
        if (n == 0)
        {
            return new HardMove(-1, 0, 0, 0, 0, nodes, false);
        }

        n = KeepSafeMoves(n);
        int empties = Bitboard.CELLS - BitOperations.PopCount(toMove | other);
        int best = 0;
        int bestScore = -INFINITY;
        int completed = 0;
        for (int depth = 1; depth <= Math.Min(empties, maxDepth); depth++)
        {
            mayStop = depth > 1;
            int alpha = -INFINITY;
            int iterationBest = -1;
            for (int i = 0; i < n; i++)
            {
                int s = ends[i] switch
                {
                    LOST => -WIN,
                    DRAWN => 0,
                    _ => -Negamax(nextToMove[i], nextOther[i], depth - 1, -INFINITY, -alpha, 1),
                };
                if (stopped)
                {
                    break;
                }

                rootScores[i] = s;
                if (s > alpha)
                {
                    alpha = s;
                    iterationBest = i;
                }
            }

            // A move that beat the earlier best before time ran out was searched in full.
            if (iterationBest >= 0)
            {
                best = iterationBest;
                bestScore = alpha;
            }
            if (stopped)
            {
                break;
            }

            completed = depth;
            best = SortRoot(n, best);
            if (Math.Abs(bestScore) > PROVEN || clock.ElapsedTicks >= deadline)
            {
                break;
            }
        }

        return HardMove.From(moves[best], bestScore, completed, nodes, token.IsCancellationRequested);
    }

    /// <summary>Forgets the table and the history, so that the next search starts cold.</summary>
    internal void Forget()
    {
        table.Clear();
        Array.Clear(history);
    }

    /// <summary>Whether the side with balls <paramref name="toMove"/> has a move that wins at once.</summary>
    internal static bool CanWinAtOnce(ulong toMove, ulong other)
    {
        ulong empty = ~(toMove | other) & Bitboard.FULL;
        while (empty != 0)
        {
            ulong mine = toMove | (empty & (0 - empty));
            empty &= empty - 1;
            if (Bitboard.HasFive(mine))
            {
                return true;
            }
            for (int t = 0; t < Bitboard.TURNS; t++)
            {
                if (Bitboard.HasFive(Bitboard.Turn(mine, t)) && !Bitboard.HasFive(Bitboard.Turn(other, t)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private int Negamax(ulong toMove, ulong other, int depth, int alpha, int beta, int ply)
    {
        nodes++;
        if (mayStop && (nodes & 1023) == 0 && (cancel.IsCancellationRequested || clock.ElapsedTicks >= deadline))
        {
            stopped = true;
        }
        if (stopped)
        {
            return 0;
        }
        if (depth <= 0)
        {
            return Evaluate(toMove, other);
        }

        ulong key = Zobrist.Key(toMove, other);
        int tableMove = -1;
        if (table.TryGet(key, out TranspositionTable.Entry entry))
        {
            tableMove = entry.move;
            if (entry.depth >= depth)
            {
                int s = FromTable(entry.score, ply);
                if (entry.bound == TranspositionTable.EXACT
                    || (entry.bound == TranspositionTable.LOWER && s >= beta)
                    || (entry.bound == TranspositionTable.UPPER && s <= alpha))
                {
                    return s;
                }
            }
        }

        int n = Generate(toMove, other, ply, out _);
        if (n < 0)
        {
            return WIN - ply;
        }

        int b = ply * MAX_MOVES;
        ScoreForOrder(b, n, ply, tableMove, Bitboard.Threats(other, toMove));
        int startAlpha = alpha;
        int best = -INFINITY;
        int bestMove = moves[b];
        for (int i = 0; i < n; i++)
        {
            int k = PickNext(b, i, n);
            int s = ends[k] switch
            {
                LOST => -(WIN - ply),
                DRAWN => 0,
                _ => i == 0 ? -Negamax(nextToMove[k], nextOther[k], depth - 1, -beta, -alpha, ply + 1) : Scout(k, depth, alpha, beta, ply),
            };
            if (stopped)
            {
                return 0;
            }
            if (s > best)
            {
                best = s;
                bestMove = moves[k];
            }
            if (s > alpha)
            {
                alpha = s;
            }
            if (alpha >= beta)
            {
                history[(ply & 1) * MAX_MOVES + moves[k]] += depth * depth;
                break;
            }
        }

        byte bound = best <= startAlpha ? TranspositionTable.UPPER : best >= beta ? TranspositionTable.LOWER : TranspositionTable.EXACT;
        table.Store(key, depth, ToTable(best, ply), bound, bestMove);
        return best;
    }

    /// <summary>
    /// A later move is first searched with a window just above alpha, to show that it is no better
    /// than the first; only a move that proves better is searched again with the whole window.
    /// </summary>
    private int Scout(int k, int depth, int alpha, int beta, int ply)
    {
        int s = -Negamax(nextToMove[k], nextOther[k], depth - 1, -alpha - 1, -alpha, ply + 1);
        if (s > alpha && s < beta && !stopped)
        {
            s = -Negamax(nextToMove[k], nextOther[k], depth - 1, -beta, -alpha, ply + 1);
        }
        return s;
    }

    /// <summary>
    /// Every distinct whole move at this ply, with the position it leads to. Returns −1 with the
    /// move when one wins at once. Turns that change nothing are kept once, and a right turn that
    /// gives the same board as the left one is dropped.
    /// </summary>
    private int Generate(ulong toMove, ulong other, int ply, out int winning)
    {
        int b = ply * MAX_MOVES;
        int n = 0;
        winning = -1;
        ulong empty = ~(toMove | other) & Bitboard.FULL;
        while (empty != 0)
        {
            int cell = BitOperations.TrailingZeroCount(empty);
            empty &= empty - 1;
            ulong mine = toMove | 1UL << cell;
            if (Bitboard.HasFive(mine))
            {
                winning = cell * 8;
                return -1;
            }

            // The last ball still has its turn; a board full after it with no five is drawn.
            byte quiet = (mine | other) == Bitboard.FULL ? DRAWN : OPEN;

            bool unchangedKept = false;
            for (int q = 0; q < 4; q++)
            {
                ulong leftMine = Bitboard.Turn(mine, 2 * q);
                ulong leftOther = Bitboard.Turn(other, 2 * q);
                if (leftMine == mine && leftOther == other)
                {
                    if (!unchangedKept)
                    {
                        unchangedKept = true;
                        Add(b + n++, cell * 8 + 2 * q, other, mine, quiet);
                    }
                    continue;
                }

                if (AddTurned(b + n++, cell * 8 + 2 * q, leftMine, leftOther, quiet))
                {
                    winning = cell * 8 + 2 * q;
                    return -1;
                }

                ulong rightMine = Bitboard.Turn(mine, 2 * q + 1);
                ulong rightOther = Bitboard.Turn(other, 2 * q + 1);
                if (rightMine == leftMine && rightOther == leftOther)
                {
                    continue;
                }
                if (AddTurned(b + n++, cell * 8 + 2 * q + 1, rightMine, rightOther, quiet))
                {
                    winning = cell * 8 + 2 * q + 1;
                    return -1;
                }
            }
        }
        return n;
    }

    /// <summary>Adds a move whose turn is made, ending as <paramref name="quiet"/> when it makes no five; true when it wins at once.</summary>
    private bool AddTurned(int k, int move, ulong mine, ulong other, byte quiet)
    {
        bool myFive = Bitboard.HasFive(mine);
        bool theirFive = Bitboard.HasFive(other);
        if (myFive && !theirFive)
        {
            return true;
        }

        Add(k, move, other, mine, myFive ? DRAWN : theirFive ? LOST : quiet);
        return false;
    }

    private void Add(int k, int move, ulong toMoveNext, ulong otherNext, byte end)
    {
        moves[k] = move;
        nextToMove[k] = toMoveNext;
        nextOther[k] = otherNext;
        ends[k] = end;
    }

    /// <summary>
    /// At the root: moves that lose at once, then moves after which the opponent wins in one, go
    /// to the back and out of the search, unless nothing else is left.
    /// </summary>
    private int KeepSafeMoves(int n)
    {
        int safe = 0;
        for (int i = 0; i < n; i++)
        {
            bool ok = ends[i] == DRAWN || (ends[i] == OPEN && !CanWinAtOnce(nextToMove[i], nextOther[i]));
            if (ok)
            {
                Swap(i, safe++);
            }
        }
        if (safe > 0)
        {
            return safe;
        }

        int notLost = 0;
        for (int i = 0; i < n; i++)
        {
            if (ends[i] != LOST)
            {
                Swap(i, notLost++);
            }
        }
        return notLost > 0 ? notLost : n;
    }

    /// <summary>Orders the root moves by this depth's scores, best first (stable); returns where the best went.</summary>
    private int SortRoot(int n, int best)
    {
        (int bestMove, int bestScore) = (moves[best], rootScores[best]);
        for (int i = 1; i < n; i++)
        {
            for (int j = i; j > 0 && rootScores[j] > rootScores[j - 1]; j--)
            {
                Swap(j, j - 1);
                (rootScores[j], rootScores[j - 1]) = (rootScores[j - 1], rootScores[j]);
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (moves[i] == bestMove && rootScores[i] == bestScore)
            {
                return i;
            }
        }
        return 0;
    }

    private void ScoreForOrder(int b, int n, int ply, int tableMove, ulong opponentFours)
    {
        int side = (ply & 1) * MAX_MOVES;
        for (int k = b; k < b + n; k++)
        {
            int move = moves[k];
            int s = history[side + move];
            if (move == tableMove)
            {
                s += 1 << 30;
            }
            else if ((opponentFours >> (move >> 3) & 1) != 0)
            {
                s += 1 << 24;
            }
            if (ends[k] == LOST)
            {
                s = int.MinValue;
            }
            order[k] = s;
        }
    }

    /// <summary>Brings the best-ordered move left of this ply to position i and returns its slot.</summary>
    private int PickNext(int b, int i, int n)
    {
        int at = b + i;
        int top = at;
        for (int k = at + 1; k < b + n; k++)
        {
            if (order[k] > order[top])
            {
                top = k;
            }
        }
        if (top != at)
        {
            Swap(top, at);
        }
        return at;
    }

    private void Swap(int a, int c)
    {
        (moves[a], moves[c]) = (moves[c], moves[a]);
        (nextToMove[a], nextToMove[c]) = (nextToMove[c], nextToMove[a]);
        (nextOther[a], nextOther[c]) = (nextOther[c], nextOther[a]);
        (ends[a], ends[c]) = (ends[c], ends[a]);
        (order[a], order[c]) = (order[c], order[a]);
    }

    /// <summary>
    /// Open lines of five counted by fullness, for the side to move against the other side. An open
    /// four of the side to move is a win with its next ball (unless that ball fills the board), so
    /// it scores far above any count of lines, though below a win the search has seen.
    /// </summary>
    internal static int Evaluate(ulong toMove, ulong other)
    {
        bool lastCell = BitOperations.PopCount(toMove | other) == Bitboard.CELLS - 1;
        int score = 0;
        foreach (ulong line in Bitboard.Lines)
        {
            int mine = BitOperations.PopCount(toMove & line);
            int theirs = BitOperations.PopCount(other & line);
            if (mine == 4 && theirs == 0 && !lastCell)
            {
                return FOUR_TO_MOVE;
            }
            score += LineScores[mine * 6 + theirs];
        }
        return score;
    }

    private static int[] BuildLineScores(int[] mine, int[] theirs)
    {
        int[] scores = new int[36];
        for (int a = 0; a < 5; a++)
        {
            scores[a * 6] = mine[a];
            scores[a] = -theirs[a];
        }
        return scores;
    }

    // Wins and losses are stored as distance from the stored position, so that they read true at any ply.
    private static int ToTable(int s, int ply) => s > PROVEN ? s + ply : s < -PROVEN ? s - ply : s;

    private static int FromTable(int s, int ply) => s > PROVEN ? s - ply : s < -PROVEN ? s + ply : s;
}
