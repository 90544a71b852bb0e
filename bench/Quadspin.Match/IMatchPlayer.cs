namespace Quadspin.Match;

/// <summary>One level of the computer, asked for whole moves.</summary>
internal interface IMatchPlayer
{
    string Name { get; }

    /// <summary>The move (cell × 8 + quadrant × 2 + direction) for colour <paramref name="colour"/> (1 white, 2 black).</summary>
    int Move(ulong white, ulong black, int colour);
}
