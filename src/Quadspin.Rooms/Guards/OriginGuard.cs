using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Metrics;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// The game is not a web page, so a request a browser makes for some page (it carries
/// an Origin header) is refused unless that origin is one the operator listed.
/// </summary>
internal sealed class OriginGuard(RoomServerOptions options, RoomMetrics metrics, ILogger<OriginGuard> logger)
{
    public async Task CheckAsync(HttpContext context, RequestDelegate next)
    {
        string? origin = context.Request.Headers.Origin;
        if (origin is not null && !options.AllowedOrigins.Contains(origin, StringComparer.OrdinalIgnoreCase))
        {
            RoomLog.OriginRefused(logger, LogText.Clean(origin, LogText.LONGEST_ORIGIN));
            metrics.Refused(Reasons.ORIGIN);
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        await next(context);
    }
}
