namespace Quadspin.Game.Model;

/// <summary>A quarter turn as the board is seen: left counter-clockwise, right clockwise.</summary>
public enum TurnDirection
{
    Left = 0,
    Right = 1,
}
