namespace Quadspin.Game.Settings;

/// <summary>What the player chose and the game remembers between runs. New keys get their default.</summary>
public sealed record PreferenceValues
{
    /// <summary>The computer's level: "Easy" or "Hard".</summary>
    public string ComputerLevel { get; init; } = "Easy";

    /// <summary>Whether every sound is off.</summary>
    public bool Muted { get; init; }

    /// <summary>The name shown to the opponent in online games, by the rule of <c>PlayerNames</c>; empty for none.</summary>
    public string PlayerName { get; init; } = "";

    /// <summary>Whether the name was asked for once already (the first online game asks, whatever the answer).</summary>
    public bool NameAsked { get; init; }
}
