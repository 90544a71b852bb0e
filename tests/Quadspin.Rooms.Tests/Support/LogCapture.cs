using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>Every line a server logs, as it would be written, kept for a test to read.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Category, string Text)> Lines { get; } = new();

    /// <summary>Routes a server's logs here only, from the given level up.</summary>
    public void Attach(RoomServerOptions options, LogLevel level)
    {
        options.MinimumLogLevel = level;
        options.ConfigureLogging = logging =>
        {
            logging.ClearProviders();
            logging.AddProvider(this);
        };
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            string text = formatter(state, exception);
            if (exception is not null)
            {
                text += Environment.NewLine + exception;
            }
            capture.Lines.Enqueue((logLevel, category, text));
        }
    }
}
