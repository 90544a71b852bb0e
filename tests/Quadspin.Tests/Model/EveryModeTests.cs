using Quadspin.Game.Computer;
using Quadspin.Game.Local;
using Quadspin.Game.Model;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.Computer;
using Quadspin.Tests.Online;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Model;

/// <summary>
/// The same games played through each mode's real scene end as the game's record says: on one
/// device, on two devices through a real room server, and against the computer, where the
/// player makes the last move on the position before it.
/// </summary>
public class EveryModeTests
{
    public static TheoryData<string, string> Games => new()
    {
        { "black wins by a ball", "a1 4L; a4 4L; b1 4L; b4 4L; c1 4L; c4 4L; d1 4L; a5 4L; e1" },
        { "white wins by black's turn", "a4 4L; a1 4L; b4 4L; b1 4L; a5 4L; c1 4L; b5 4L; f1 4L; a6 4L; f2 4L; b6 2L" },
        { "both colours at once", "a2 4L; a1 4L; b2 4L; b1 4L; c2 4L; c1 4L; e2 4L; f1 4L; e1 4L; f2 4L; a6 2L" },
        {
            "the last ball fills the board, and its turn leaves no five",
            "d6 4L; c3 4L; b2 4R; c5 1L; a2 1L; b1 4L; d5 2L; a6 3L; a6 3L; e4 2R; b4 4L; d3 4R; d6 2R; c3 2L; f1 2L; d4 4R; c2 4L; f2 3L; "
            + "c6 1R; b1 4R; e5 3R; d6 4L; c3 1R; e3 1L; e6 2R; c5 1L; e1 1L; f2 3R; d1 2R; f5 3R; c6 2L; f3 3L; c3 1R; e2 4L; b5 3L; b6 3L"
        },
    };

    private static readonly string[] ColourOutcomes = ["Black Won", "White Won", "Draw"];

    private static string ColourMessage(Outcome o) => o switch
    {
        Outcome.BlackWins => "Black Won",
        Outcome.WhiteWins => "White Won",
        _ => "Draw",
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void OnOneDevice(string name, string record)
    {
        GameModel expected = GameRecord.Read(record);
        var driver = new GameDriver(SceneIndex.LOCAL);
        foreach (Move m in expected.Moves)
        {
            if (m.HasTurn)
            {
                driver.Move(m.Cell, m.Quadrant, m.Direction == TurnDirection.Left);
            }
            else
            {
                driver.TapCell(m.Cell);
            }
        }

        GameControl control = driver.Get<GameControl>();
        Assert.Equal(GameRecord.Write(expected), GameRecord.Write(control.model));
        Assert.Equal([ColourMessage(expected.Outcome)], ColourOutcomes.Where(driver.Shown));
        Assert.NotNull(name);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public async Task OnTwoDevices(string name, string record)
    {
        GameModel expected = GameRecord.Read(record);
        await using OnlinePair pair = await OnlinePair.StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        foreach (Move m in expected.Moves)
        {
            (GameDriver mover, GameDriver other) = m.Colour == Colour.Black ? (black, white) : (white, black);
            pair.Move(mover, other, m.Cell, m.HasTurn ? m.Quadrant : -1, m.Direction == TurnDirection.Left);
        }
        pair.RunSeconds(1.5f);

        foreach (GameDriver g in new[] { white, black })
        {
            Assert.Equal(GameRecord.Write(expected), GameRecord.Write(OnlinePair.Control(g).model));
            Assert.True(new[] { ColourMessage(expected.Outcome) }.SequenceEqual(ColourOutcomes.Where(g.Shown)), name);
        }
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void AgainstTheComputer(string name, string record)
    {
        GameModel expected = GameRecord.Read(record);
        Move last = expected.Moves[^1];
        GameModel before = GameRecord.Read(string.Join("; ", expected.Moves.SkipLast(1).Select(GameRecord.MoveText)));

        // The player takes the last mover's colour; a computer opening as black is then laid over by the position.
        var game = new ComputerGame(0, 0, 0);
        game.Choose(last.Colour == Colour.Black ? "Black" : "White");
        game.Driver.Settle();
        before.Cells.CopyTo(game.AI.table, 0);
        if (last.HasTurn)
        {
            game.HumanMove(last.Cell, last.Quadrant, last.Direction == TurnDirection.Left);
        }
        else
        {
            game.Driver.TapCell(last.Cell);
        }

        string mine = expected.Outcome switch
        {
            Outcome.Draw => "Draw",
            _ when expected.Outcome.Winner() == last.Colour => "You Won",
            _ => "Computer Won",
        };
        Assert.True(new[] { mine }.SequenceEqual(game.ShownOutcomes()), name);
        Assert.Equal(expected.Outcome, game.AI.model.Outcome);
        Assert.Equal(expected.Cells, game.AI.table);
    }
}
