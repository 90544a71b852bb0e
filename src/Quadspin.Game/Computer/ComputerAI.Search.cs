using Quadspin.Engine.Core;

namespace Quadspin.Game.Computer;

/// <summary>The easy level's search, asked for the computer's move on the game's board.</summary>
public sealed partial class ComputerAI
{
    private readonly EasySearch easySearch = new();

    /// <summary>
    /// The cell for the computer's ball. Also sets <see cref="bestArea"/> and <see cref="bestDirection"/>
    /// (0 left, 1 right) and chooses that quadrant for the coming turn. The board is only read.
    /// </summary>
    public int GetBestMove()
    {
        (int cell, int quadrant, int direction) = easySearch.Choose(table, player, World.Random);
        ChooseQuadrant(quadrant);
        bestArea = chosenArea;
        bestDirection = direction;
        return cell;
    }

    /// <summary>The score of a cell: its longest run of the human's colour over the six steps.</summary>
    internal int CountLines(int cellIndex) => EasySearch.CountLines(table, player, cellIndex);

    /// <summary>The run of the human's colour through a cell along one step, the cell itself counted.</summary>
    internal int CountLineInDirection(int cellIndex, int direction) => EasySearch.CountLineInDirection(table, player, cellIndex, direction);

    /// <summary>Where a right turn of quadrant j (3 for any j other than 0, 1, 2) carries cell i.</summary>
    internal static int ChangeIForRight(int i, int j) => Board.BoardRules.CellAfterTurn(i, QuadrantOf(j), left: false);

    /// <summary>Where a left turn of quadrant j (3 for any j other than 0, 1, 2) carries cell i.</summary>
    internal static int ChangeIForLeft(int i, int j) => Board.BoardRules.CellAfterTurn(i, QuadrantOf(j), left: true);

    private static int QuadrantOf(int j) => j is 0 or 1 or 2 ? j : 3;
}
