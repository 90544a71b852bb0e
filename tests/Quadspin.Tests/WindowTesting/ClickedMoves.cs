namespace Quadspin.Tests.WindowTesting;

/// <summary>Moves made on a game window by clicks, as a player makes them.</summary>
public static class ClickedMoves
{
    public static void Click(this GameWindow game, (int X, int Y) at) => game.Click(at.X, at.Y);

    /// <summary>
    /// Puts a ball in the cell and turns the quadrant left, then waits until the turn has settled,
    /// so the next ball goes on a board at rest.
    /// </summary>
    public static void PlayMove(this GameWindow game, SceneLayout board, int cell, int quadrant = 3)
    {
        game.Click(board.Cell(cell));
        game.WaitFor("sound played Piece");
        game.Click(board.Quadrant(quadrant));
        game.Click(board.Object("Turn Left"));
        game.WaitFor("sound played Turn");
        game.WaitFor($"turn settled Places{quadrant}");
    }
}
