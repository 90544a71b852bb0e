namespace Quadspin.Game.Model;

/// <summary>
/// One move: the mover's ball on a cell, then a quarter turn of a quadrant (0 top left, 1 top
/// right, 2 bottom left, 3 bottom right). A ball that ends the game has no turn: quadrant −1.
/// </summary>
public readonly record struct Move(int Cell, int Quadrant, TurnDirection Direction, Colour Colour)
{
    public bool HasTurn => Quadrant >= 0;
}
