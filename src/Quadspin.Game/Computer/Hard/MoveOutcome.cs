namespace Quadspin.Game.Computer.Hard;

/// <summary>What a whole move leaves, for the side that made it.</summary>
internal enum MoveOutcome
{
    GoesOn,
    MoverWins,
    MoverLoses,
    Draw,
}
