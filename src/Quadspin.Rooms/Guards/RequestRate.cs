using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Metrics;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// Holds each connection to its request rate, asked by the hub at the top of every method
/// (a hub filter did this once, at the cost of a context and two awaits for every event).
/// A refused request is answered to that caller alone; a caller that keeps pushing past the
/// limit is disconnected.
/// </summary>
internal static class RequestRate
{
    public static readonly OperationResult Refusal = OperationResult.Fail(ResultCodes.RATE_LIMITED,
        "Too many requests; slow down.");

    /// <summary>The refusal as an answer, made once.</summary>
    public static readonly Task<OperationResult> RefusalAnswer = Task.FromResult(Refusal);

    /// <summary>True when the player may go on; otherwise the refusal is logged and counted, and a flooder dropped.</summary>
    public static bool Admit(Player player, HubCallerContext context, string method, RoomServerOptions options, RoomMetrics metrics,
        ILogger logger)
    {
        if (player.Requests.TryTake())
        {
            return true;
        }
        RoomLog.RateLimited(logger, method, context.ConnectionId);
        metrics.Refused(Reasons.RATE_LIMITED);
        if (FloodGuard.Of(context.Items, options.Clock).CountRefusal(options.FloodRefusalsBeforeDisconnect, out int refusals))
        {
            RoomLog.DroppedForFlooding(logger, context.ConnectionId, refusals);
            metrics.Dropped(Reasons.FLOODING);
            context.Abort();
        }
        return false;
    }
}
