namespace Quadspin.Engine.Logging;

public enum LogLevel
{
    /// <summary>What happened, for tests and for looking into a run; hosts print it only when asked.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Tests read its entries; hosts may echo them. It keeps the latest
/// <see cref="KEPT"/> entries, so a long run does not grow with its log.
/// </summary>
public sealed class Log
{
    public const int KEPT = 4096;

    private readonly List<LogEntry> entries = new();

    /// <summary>Called for every entry, e.g. to print it.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Warnings =>
        entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Debug(string message) => Add(LogLevel.Debug, message);
    public void Info(string message) => Add(LogLevel.Info, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    private void Add(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (entries.Count == KEPT)
        {
            entries.RemoveRange(0, KEPT / 2);
        }
        entries.Add(entry);
        Sink?.Invoke(entry);
    }
}
