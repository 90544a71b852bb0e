using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Hubs;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// Holds each connection to its request rate. A refused request is answered to that
/// caller alone; a caller that keeps pushing past the limit is disconnected.
/// </summary>
internal sealed class RequestRateFilter(RoomServerOptions options, ILogger<RequestRateFilter> logger) : IHubFilter
{
    private static readonly OperationResult Refusal = OperationResult.Fail(ResultCodes.RATE_LIMITED,
        "Too many requests; slow down.");

    public async ValueTask<object?> InvokeMethodAsync(
        HubInvocationContext invocationContext,
        Func<HubInvocationContext, ValueTask<object?>> next)
    {
        HubCallerContext context = invocationContext.Context;
        Player? player = RoomHub.PlayerOf(context);
        if (player is null || player.Requests.TryTake())
        {
            return await next(invocationContext);
        }
        string method = invocationContext.HubMethodName;
        RoomLog.RateLimited(logger, method, context.ConnectionId);
        if (FloodGuard.Of(context.Items).CountRefusal(options.FloodRefusalsBeforeDisconnect, out int refusals))
        {
            RoomLog.DroppedForFlooding(logger, context.ConnectionId, refusals);
            context.Abort();
        }
        if (invocationContext.HubMethod.ReturnType == typeof(Task<OperationResult>))
        {
            return Refusal;
        }
        await ((RoomHub)invocationContext.Hub).Clients.Caller.Refused(Refusal.Code, Refusal.Message);
        return null;
    }
}
