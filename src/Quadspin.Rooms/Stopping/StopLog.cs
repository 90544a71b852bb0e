using Microsoft.Extensions.Logging;

namespace Quadspin.Rooms.Stopping;

internal static partial class StopLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "Stopping: draining {Connections} connections; players are sent off in {Seconds} s")]
    public static partial void Draining(ILogger logger, int connections, double seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Drained: players sent off, {Left} connections still closing")]
    public static partial void Drained(ILogger logger, int left);
}
