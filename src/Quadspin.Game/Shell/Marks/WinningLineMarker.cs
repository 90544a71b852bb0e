using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Game.Board;

namespace Quadspin.Game.Shell.Marks;

/// <summary>
/// Rings every ball that stands in a complete line of five, so the players see how the game was
/// won. The rings follow their targets, so they ride along with a quadrant that is still turning.
/// </summary>
public sealed class WinningLineMarker : Component
{
    // Scene data: one ring per cell, hidden.
    public BoardComponent board = null!;
    public GameObject[] rings = [];

    private readonly bool[] inLine = new bool[BoardRules.CELLS];

    protected override void Update()
    {
        BoardRules.MarkCompletedLines(board.table, inLine);
        for (int i = 0; i < rings.Length && i < board.placeColliders.Length; i++)
        {
            rings[i].SetActive(inLine[i]);
            if (inLine[i])
            {
                rings[i].Transform.Position = board.placeColliders[i].Transform.Position + new Vector3(0f, 0f, -1.4f);
            }
        }
    }
}
