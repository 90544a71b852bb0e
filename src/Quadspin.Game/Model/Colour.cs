namespace Quadspin.Game.Model;

/// <summary>A ball's colour, with the cell values of the table: 0 empty, 1 white, 2 black.</summary>
public enum Colour
{
    None = 0,
    White = 1,
    Black = 2,
}

public static class ColourExtensions
{
    /// <summary>The other player's colour (3 − c); none stays none.</summary>
    public static Colour Other(this Colour c) => c == Colour.None ? Colour.None : (Colour)(3 - (int)c);
}
