using Quadspin.Game.Computer.Hard;
using Quadspin.Game.Model;

namespace Quadspin.Tests.Computer;

/// <summary>The hard search's own board ends games exactly as the game does.</summary>
public class HardRulesTests
{
    [Fact]
    public void TheBitboardAgreesWithTheGameOverManyRandomGames()
    {
        var random = new Random(17);
        int full = 0;
        for (int g = 0; g < 2000; g++)
        {
            var game = new GameModel();
            ulong white = 0;
            ulong black = 0;
            MoveOutcome outcome = MoveOutcome.GoesOn;
            while (outcome == MoveOutcome.GoesOn)
            {
                int[] empty = Enumerable.Range(0, 36).Where(i => game.Cells[i] == 0).ToArray();
                int cell = empty[random.Next(empty.Length)];
                int turn = random.Next(8);
                Colour mover = game.ToMove;
                outcome = mover == Colour.White ? Bitboard.Play(ref white, ref black, cell * 8 + turn) : Bitboard.Play(ref black, ref white, cell * 8 + turn);

                Assert.Null(game.Put(cell));
                if (!game.IsOver)
                {
                    Assert.Null(game.Turn(turn / 2, (TurnDirection)(turn % 2)));
                }

                Outcome expected = outcome switch
                {
                    MoveOutcome.MoverWins => OutcomeExtensions.WinFor(mover),
                    MoveOutcome.MoverLoses => OutcomeExtensions.WinFor(mover.Other()),
                    MoveOutcome.Draw => Outcome.Draw,
                    _ => Outcome.None,
                };
                Assert.Equal(expected, game.Outcome);
                Assert.Equal(Bitboard.FromTable(game.Cells), (white, black));
            }
            full += game.Ending == Ending.FullBoard || game.IsFull ? 1 : 0;
        }

        // The random games reach the last cell often enough to try that rule.
        Assert.True(full > 20, $"{full} games filled the board");
    }
}
