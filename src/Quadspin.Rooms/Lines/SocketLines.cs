using System.Net.WebSockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lines;

/// <summary>
/// Takes a client's WebSocket to the hub's path straight to the hub as a <see cref="SocketLine"/>.
/// A client that negotiates first (it asks for a connection and comes back with its id) goes the
/// framework's way instead, as does anything else sent to the path.
/// </summary>
internal sealed class SocketLines(LineHeartbeat heartbeat, ConnectionDelegate hub, long mostWaitingIn, TimeSpan closeWait)
{
    private const string NEGOTIATED_ID_QUERY = "id";

    public async Task ServeAsync(HttpContext http, RequestDelegate next)
    {
        if (!http.WebSockets.IsWebSocketRequest
            || !http.Request.Path.Equals(RoomHubNames.HUB_PATH, StringComparison.OrdinalIgnoreCase)
            || http.Request.Query.ContainsKey(NEGOTIATED_ID_QUERY))
        {
            await next(http);
            return;
        }

        WebSocket socket;
        try
        {
            socket = await http.WebSockets.AcceptWebSocketAsync();
        }
        catch (Exception gone) when (gone is IOException or ConnectionAbortedException or OperationCanceledException)
        {
            // The client left while its upgrade was answered: there is no line.
            return;
        }
        var line = new SocketLine(http, socket, mostWaitingIn);
        heartbeat.Add(line);
        try
        {
            Task hubDone = RunHubAsync(line);
            await line.CarryAsync(closeWait);
            // The hub may still read the request while it says goodbye to the player.
            await hubDone;
        }
        finally
        {
            heartbeat.Remove(line);
            await line.DisposeAsync();
        }
    }

    private async Task RunHubAsync(SocketLine line)
    {
        Exception? failure = null;
        try
        {
            await hub(line);
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            await line.HubDoneAsync(failure);
        }
    }
}
