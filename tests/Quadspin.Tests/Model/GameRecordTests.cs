using Quadspin.Game.Model;

namespace Quadspin.Tests.Model;

/// <summary>The text form of a game: written and read back the same, and a bad record refused whole.</summary>
public class GameRecordTests
{
    [Fact]
    public void EveryGameReadsBackFromBothForms()
    {
        var random = new Random(3);
        for (int g = 0; g < 60; g++)
        {
            GameModel game = Positions.RandomGame(random);
            // Also a game stopped after a ball, its turn to come.
            if (g % 3 == 0)
            {
                game.TakeBack();
                if (game.Phase == Phase.ChooseDirection)
                {
                    game.TakeBack();
                }
            }

            foreach (string text in new[] { GameRecord.Write(game), GameRecord.WriteCompact(game) })
            {
                Assert.Equal(Positions.State(game), Positions.State(GameRecord.Read(text)));
            }
        }
    }

    [Fact]
    public void TheFormsArePlainToRead()
    {
        GameModel game = GameRecord.Read("c3 2R; d4 1L; a1");
        Assert.Equal("1. c3 2R\n2. d4 1L\n3. a1\n", GameRecord.Write(game));
        Assert.Equal("c3 2R; d4 1L; a1", GameRecord.WriteCompact(game));
        // c3 is row 3, column c: cell 14; 2R turns the top-right quadrant clockwise.
        Assert.Equal(new Move(14, 1, TurnDirection.Right, Colour.Black), game.Moves[0]);
        Assert.Equal(Phase.ChooseQuadrant, game.Phase);
        Assert.Equal(Colour.Black, game.ToMove);
        Assert.Equal(0, game.PendingBall);

        // Numbers, comments, blank lines and either case are read too.
        GameModel same = GameRecord.Read("# a game\n\n1. C3 2r\n2. d4 1l   # white\n3. a1\n");
        Assert.Equal(Positions.State(game), Positions.State(same));
    }

    public static TheoryData<string, int, string> BadRecords => new()
    {
        { "c3 2R; c3 1L", 2, "the cell is taken" },
        { "c3 2R; g1 1L", 2, "\"g1\" is not a cell (a–f and 1–6, as c3)" },
        { "c7 2R", 1, "\"c7\" is not a cell (a–f and 1–6, as c3)" },
        { "c3 5R", 1, "\"5R\" is not a turn (a quadrant 1–4 and L or R, as 2R)" },
        { "c3 2X", 1, "\"2X\" is not a turn (a quadrant 1–4 and L or R, as 2R)" },
        { "c3 2R 1L", 1, "\"c3 2R 1L\" is not one move" },
        { "1. c3 2R\n3. d4 1L", 2, "it is numbered 3" },
        { "x. c3 2R", 1, "\"x.\" is not a move number" },
        { "1.", 1, "a number with no move" },
        { "c3; d4 1L", 1, "a ball with no turn, and the game went on" },
        // Black's five on row 1 is made by the ninth ball: no turn may follow it, nor another move.
        { "a1 4L; a6 4L; b1 4L; b6 4L; c1 4L; c6 4L; d1 4L; d6 4L; e1 4L", 9, "the ball ended the game, so no turn follows" },
        { "a1 4L; a6 4L; b1 4L; b6 4L; c1 4L; c6 4L; d1 4L; d6 4L; e1; f6 1L", 10, "the game is over" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void ABadRecordIsRefusedWithItsMoveAndReason(string text, int move, string reason)
    {
        Assert.False(GameRecord.TryRead(text, out GameModel game, out RecordError? error));
        Assert.Equal(new RecordError(move, reason), error);
        // Nothing of it is kept.
        Assert.Empty(game.Moves);
        Assert.All(game.Cells, c => Assert.Equal(0, c));
        FormatException thrown = Assert.Throws<FormatException>(() => GameRecord.Read(text));
        Assert.Equal($"move {move}: {reason}", thrown.Message);
    }
}
