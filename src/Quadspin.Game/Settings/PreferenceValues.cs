namespace Quadspin.Game.Settings;

/// <summary>What the player chose and the game remembers between runs. New keys get their default.</summary>
public sealed record PreferenceValues
{
    /// <summary>The computer's level: "Easy" or "Hard".</summary>
    public string ComputerLevel { get; init; } = "Easy";

    /// <summary>Whether every sound is off.</summary>
    public bool Muted { get; init; }
}
