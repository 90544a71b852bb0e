using Quadspin.Game.Board;

namespace Quadspin.Game.Model;

/// <summary>
/// The end of a game, the one rule every mode and both searches follow. It is judged after the
/// ball and again after the turn: five in a row for one colour wins it, whoever made the move
/// (a turn can complete the other colour's line), five for both is a draw. A ball that completes
/// five wins even when it fills the last empty cell. A ball on the last cell that makes no five
/// still has its turn, which may complete a line; a board full after the turn with no five is a
/// draw.
/// </summary>
public static class GameRules
{
    /// <summary>The outcome of a board after a ball (<paramref name="turned"/> false) or after the move's turn.</summary>
    public static Outcome Judge(ReadOnlySpan<int> cells, bool turned)
    {
        bool white = BoardRules.HasFive(cells, (int)Colour.White);
        bool black = BoardRules.HasFive(cells, (int)Colour.Black);
        if (white && black)
        {
            return Outcome.Draw;
        }
        if (white)
        {
            return Outcome.WhiteWins;
        }
        if (black)
        {
            return Outcome.BlackWins;
        }
        return turned && IsFull(cells) ? Outcome.Draw : Outcome.None;
    }

    /// <summary>Whether no cell is empty.</summary>
    public static bool IsFull(ReadOnlySpan<int> cells) => !cells[..BoardRules.CELLS].Contains(0);
}
