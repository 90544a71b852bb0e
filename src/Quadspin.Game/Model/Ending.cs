namespace Quadspin.Game.Model;

/// <summary>Why a game is over.</summary>
public enum Ending
{
    /// <summary>Not over.</summary>
    None,

    /// <summary>Five in a row, for one colour or both.</summary>
    Line,

    /// <summary>The board full after a turn, with no five.</summary>
    FullBoard,

    /// <summary>One side gave the game up, or left it: the other wins.</summary>
    Conceded,

    /// <summary>Left unfinished, with no outcome (a connection lost for good).</summary>
    Abandoned,
}
