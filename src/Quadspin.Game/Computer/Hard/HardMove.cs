namespace Quadspin.Game.Computer.Hard;

/// <summary>
/// The hard search's answer: the cell for the ball, the quadrant and direction of the turn
/// (0 left, 1 right; meaningless when the ball ends the game), and what the search saw.
/// </summary>
public readonly record struct HardMove(int Cell, int Quadrant, int Direction, int Score, int Depth, long Nodes, bool Cancelled)
{
    /// <summary>The move as one number: cell × 8 + quadrant × 2 + direction.</summary>
    public int Code => Cell * 8 + Quadrant * 2 + Direction;

    /// <summary>Whether the search proved a win.</summary>
    public bool ProvenWin => Score > HardSearch.PROVEN;

    /// <summary>Whether the search proved a loss against any defence.</summary>
    public bool ProvenLoss => Score < -HardSearch.PROVEN;

    internal static HardMove From(int code, int score, int depth, long nodes, bool cancelled) =>
        new(code >> 3, (code & 7) >> 1, code & 1, score, depth, nodes, cancelled);
}
