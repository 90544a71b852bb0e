namespace Quadspin.Game.Model;

/// <summary>What the game waits for.</summary>
public enum Phase
{
    /// <summary>The mover puts a ball in an empty cell.</summary>
    PutBall,

    /// <summary>The ball is in; the mover chooses the quadrant to turn.</summary>
    ChooseQuadrant,

    /// <summary>The quadrant is chosen; the mover turns it left or right.</summary>
    ChooseDirection,

    /// <summary>The game has ended; nothing more is taken.</summary>
    Over,
}
