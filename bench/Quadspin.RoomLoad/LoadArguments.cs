namespace Quadspin.RoomLoad;

/// <summary>The load tool's command line: a mode and --name value pairs.</summary>
internal sealed class LoadArguments(string[] args)
{
    public string Mode { get; } = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "relay";

    public int Int(string name, int fallback) => int.TryParse(Text(name), out int value) ? value : fallback;

    /// <summary>A comma-separated list of whole numbers, such as --rooms 100,1000.</summary>
    public int[] Ints(string name, int[] fallback)
    {
        string[]? parts = Text(name)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts is null || parts.Length == 0 || !parts.All(part => int.TryParse(part, out _)))
        {
            return fallback;
        }
        return Array.ConvertAll(parts, int.Parse);
    }

    /// <summary>Whether a flag such as --redis was given.</summary>
    public bool Has(string name) => Array.IndexOf(args, "--" + name) >= 0;

    public string? Text(string name)
    {
        int index = Array.IndexOf(args, "--" + name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}
