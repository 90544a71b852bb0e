using System.Numerics;
using Quadspin.Game.Board;
using Quadspin.Game.Computer;
using Quadspin.Game.Computer.Hard;

namespace Quadspin.Tests.Computer;

/// <summary>The hard level's board model against the game's own board, and its search on positions with a known answer.</summary>
public class HardSearchTests
{
    private const float BUDGET = 0.05f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryTurnMovesTheCellsAsTheGamesBoardDoes(int quadrant)
    {
        // Goes over all 36 cells, so those outside the turned quadrant are compared too. Quadrant
        // 3, for example, has turn codes 6 for left and 7 for right.
        for (int i = 0; i < 36; i++)
        {
            Assert.Equal(ComputerAI.ChangeIForLeft(i, quadrant), Bitboard.CellAfter(i, quadrant * 2));
            Assert.Equal(ComputerAI.ChangeIForRight(i, quadrant), Bitboard.CellAfter(i, quadrant * 2 + 1));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AWholeMoveAndItsOutcomeMatchTheRealBoard(int seed)
    {
        // Random boards on the real board of scene 1: the ball, the turn in the table, the line check.
        var game = new ComputerGame();
        ComputerAI board = game.AI;
        var random = new Random(seed);
        for (int trial = 0; trial < 300; trial++)
        {
            // A cell is white in 30 of 100 cases; of the other 70, 45 in 100 are black, which
            // makes about 31 black and 39 empty. The counts need not be balanced, as only the move
            // rules are compared.
            int[] table = Enumerable.Range(0, 36).Select(_ => random.Next(100) < 30 ? 1 : random.Next(100) < 45 ? 2 : 0).ToArray();
            int[] empty = Enumerable.Range(0, 36).Where(i => table[i] == 0).ToArray();
            if (empty.Length == 0 || board.GetType() is null)
            {
                continue;
            }
            table.CopyTo(board.table, 0);
            // A board that already holds five would have ended the game, so no move from it has a
            // meaningful outcome. Such trials are skipped but still count towards the 300.
            if (board.isOver(1) || board.isOver(2))
            {
                continue;
            }

            (ulong white, ulong black) = Bitboard.FromTable(table);
            int cell = empty[random.Next(empty.Length)];
            int turn = random.Next(8);
            // Cell 14 with turn 5 gives 117: a ball on 14, then quadrant 2 turned right. Both
            // boards are changed in place and compared with the table further down.
            MoveOutcome outcome = Bitboard.Play(ref white, ref black, cell * 8 + turn);

            // The same move on the game's board, white moving.
            board.table[cell] = 1;
            MoveOutcome expected;
            // The order of these cases is the rule: the last empty cell is a draw even if it makes
            // five, then a five by the ball wins without a turn, and only then is the quadrant
            // turned.
            if (empty.Length == 1)
            {
                expected = MoveOutcome.Draw;
            }
            else if (board.isOver(1))
            {
                expected = MoveOutcome.MoverWins;
            }
            else
            {
                board.areaName = BoardRules.QuadrantNames[turn / 2];
                if (turn % 2 == 0)
                {
                    board.UpdateMatrixLeft();
                }
                else
                {
                    board.UpdateMatrixRight();
                }

                (bool w, bool b) = (board.isOver(1), board.isOver(2));
                expected = w && b ? MoveOutcome.Draw : w ? MoveOutcome.MoverWins : b ? MoveOutcome.MoverLoses : MoveOutcome.GoesOn;
                Assert.Equal(Bitboard.FromTable(board.table), (white, black));
            }
            Assert.Equal(expected, outcome);
        }
    }

    /// <summary>
    /// The second value picks the check to make. In the row where only a turn completes five, black
    /// puts a ball on 0 and turns quadrant 0 right: 12, 6 and 0 go to 0, 1 and 2, beside 3, 4 and
    /// 5.
    /// </summary>
    public static TheoryData<string, string, string> Positions => new()
    {
        { "a ball completes five", "win", "bbbb.. ...... ..w... .ww... ...w.. ......" },
        { "only a turn completes five", "win", "...bbb b..... b..... ..w... ...w.. ww.w.." },
        { "a four across to stop", "block", "bbbb.. w..... w..... ...... .w.... ......" },
        { "a four down with a gap", "block", "b..... b..... b..... .ww... b..... .w...." },
        { "a line that only a turn would finish", "block", "...bbb b..... b..... ..w... ...w.. ww.w.b" },
        { "two threats at once, black", "win in two", "...... b..... ...... bww..w b..... .w..b." },
        { "two threats at once, white", "win in two", "..b... ..wb.. ..b.b. ...b.. .w.ww. ......" },
        { "a threat and a turn, black", "win in two", "w.b... .w...b .bb... .bw..w ...... ..b.ww" },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void TheSearchFindsTheAnswer(string name, string kind, string rows)
    {
        (ulong toMove, ulong other) = HardPositions.Parse(rows);
        // Deep enough for a win in two whatever the machine's speed.
        HardMove chosen = new HardSearch(16).Choose(toMove, other, float.PositiveInfinity, maxDepth: 3);
        MoveOutcome outcome = HardPositions.Play(toMove, other, chosen.Code, out _, out _);
        switch (kind)
        {
            case "win":
                Assert.True(outcome == MoveOutcome.MoverWins, $"{name}: {chosen}");
                break;
            case "block":
                // The sides are swapped to ask whether the opponent would win if it were to move.
                // The next check makes sure the mover has no win of its own, which would be a
                // better answer than a block.
                Assert.True(HardPositions.WinsAtOnce(other, toMove), $"{name}: no threat to block");
                Assert.False(HardPositions.WinsAtOnce(toMove, other), $"{name}: a win in one spoils the case");
                Assert.True(HardPositions.IsSafe(toMove, other, chosen.Code), $"{name}: {chosen}");
                break;
            default:
                Assert.False(HardPositions.WinsAtOnce(toMove, other), $"{name}: a win in one spoils the case");
                Assert.True(HardPositions.WinsInTwo(toMove, other, chosen.Code), $"{name}: {chosen}");
                Assert.True(chosen.ProvenWin);
                break;
        }
    }

    [Theory]
    [InlineData(11, 6)]
    [InlineData(12, 10)]
    [InlineData(13, 14)]
    [InlineData(14, 18)]
    [InlineData(15, 22)]
    public void ItNeverMissesAWinInOneNorLeavesOneWhenItNeedNot(int seed, int moves)
    {
        // The seed fixes the positions, while the second number is how many balls have been
        // played. Games that end on the way give null and are not counted, so 25 positions are
        // really checked.
        var random = new Random(seed);
        var search = new HardSearch(16);
        int checkedPositions = 0;
        while (checkedPositions < 25)
        {
            if (HardPositions.RandomPlay(random, moves) is not (ulong toMove, ulong other))
            {
                continue;
            }

            checkedPositions++;
            HardMove chosen = search.Choose(toMove, other, 0.01f);
            Assert.True(((toMove | other) >> chosen.Cell & 1) == 0, "the ball goes on an empty cell");
            // A win in one comes first, and any winning move is accepted. Otherwise a safe move is
            // required only if one exists; in a lost position just the empty cell is checked.
            if (HardPositions.WinsAtOnce(toMove, other))
            {
                Assert.Equal(MoveOutcome.MoverWins, HardPositions.Play(toMove, other, chosen.Code, out _, out _));
            }
            else if (HardPositions.Moves(toMove, other).Any(m => HardPositions.IsSafe(toMove, other, m)))
            {
                Assert.True(HardPositions.IsSafe(toMove, other, chosen.Code), $"{toMove} {other}: {chosen}");
            }
        }
    }

    [Theory]
    [InlineData(21, 24)]
    [InlineData(22, 26)]
    [InlineData(23, 28)]
    public void ItsPruningAndTableGiveTheScoreOfTheFullSearch(int seed, int balls)
    {
        // From depth 2 on, the moves it sets aside at the root score as losses in the full search too.
        var random = new Random(seed);
        // One search object serves all eight positions and both depths, so whatever it keeps
        // between calls must not change a later score.
        var search = new HardSearch(16);
        for (int n = 0; n < 8;)
        {
            if (HardPositions.RandomPlay(random, balls) is not (ulong toMove, ulong other))
            {
                continue;
            }

            n++;
            for (int depth = 2; depth <= 3; depth++)
            {
                HardMove chosen = search.Choose(toMove, other, float.PositiveInfinity, maxDepth: depth);
                // Only scores are compared, as several moves may share the best one. The high ball
                // counts keep the full search small: 24 balls leave 12 cells, so at most 96 * 88 *
                // 80 = 675,840 lines at depth 3.
                Assert.Equal(HardPositions.FullSearch(toMove, other, depth), chosen.Score);
            }
        }
    }

    public static TheoryData<string, string, int, string> Draws => new()
    {
        // White's left turn of quadrant 1 makes row 0 white's and row 2 black's at once.
        { "five for both at once", ".wwb.w ...b.w .bbb.w ...... ...... b.....", 35 * 8 + 2, "Draw" },
        { "the same board, turned the other way", ".wwb.w ...b.w .bbb.w ...... ...... b.....", 35 * 8 + 3, "GoesOn" },
        // White's ball on the last cell completes the diagonal 7-35: a five wins, full board or not.
        { "a five on the last cell", "bwwwbb wwbwwb bbwbww wbbwbb bbbwww bwbwb.", 35 * 8, "MoverWins" },
        // The last ball makes no five, and neither does its turn: the full board is a draw.
        { "a full board after the turn", "wwbbww bbwwbb wwbbww bbwwbb wwbbww bbwwb.", 35 * 8, "Draw" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheEndOfAGameFollowsTheGamesRule(string name, string rows, int move, string expected)
    {
        (ulong toMove, ulong other) = HardPositions.Parse(rows);
        Assert.True(Enum.Parse<MoveOutcome>(expected) == HardPositions.Play(toMove, other, move, out _, out _), name);
    }

    [Fact]
    public void ABallOnTheLastCellThatMakesFiveIsTakenAsTheWin()
    {
        (ulong toMove, ulong other) = HardPositions.Parse("bwwwbb wwbwwb bbwbww wbbwbb bbbwww bwbwb.");
        HardMove chosen = new HardSearch(16).Choose(toMove, other, BUDGET);
        Assert.Equal(35, chosen.Cell);
        Assert.True(chosen.ProvenWin);
    }
}
