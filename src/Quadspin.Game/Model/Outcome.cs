namespace Quadspin.Game.Model;

/// <summary>How a game ended; none while it goes on, and for a game left unfinished.</summary>
public enum Outcome
{
    None,
    WhiteWins,
    BlackWins,
    Draw,
}

public static class OutcomeExtensions
{
    /// <summary>The winner's colour; none for a draw or no outcome.</summary>
    public static Colour Winner(this Outcome o) => o switch
    {
        Outcome.WhiteWins => Colour.White,
        Outcome.BlackWins => Colour.Black,
        _ => Colour.None,
    };

    /// <summary>The outcome that colour c wins.</summary>
    public static Outcome WinFor(Colour c) => c == Colour.White ? Outcome.WhiteWins : Outcome.BlackWins;
}
