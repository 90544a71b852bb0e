using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// The hub's door, in front of the hub on every connection. It turns a newcomer away
/// when the server is full or the newcomer names no application identity and version,
/// with the reason as the handshake's answer (one Debug line, no hub involved); and it
/// counts every message the connection sends, dropping one that floods.
/// </summary>
internal sealed class HubGate(RoomServerOptions options, ConnectionCounter connections, ILogger<HubGate> logger)
{
    private const int LONGEST_HANDSHAKE = 1024;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => context => PassAsync(context, next);

    private async Task PassAsync(ConnectionContext context, ConnectionDelegate next)
    {
        string? refusal = MissingIdentity(context.GetHttpContext()?.Request.Query);
        if (refusal is null && !connections.TryEnter())
        {
            refusal = "The server is full; try again later.";
        }
        if (refusal is not null)
        {
            RoomLog.ConnectionRefused(logger, refusal);
            await RefuseAsync(context, refusal);
            return;
        }
        try
        {
            var messages = new RequestBucket(options.MessagesPerSecond, options.MessageBurst);
            var flood = FloodGuard.Of(context.Items);
            context.Transport = new CountedPipe(context.Transport, count => Count(context, messages, flood, count));
            // The upgrade request's trace activity would otherwise be the hub's current one for
            // the connection's life, and each call would put it aside and back: two context
            // changes and a link list for every relayed event, for traces nobody reads here.
            Activity.Current = null;
            await next(context);
        }
        finally
        {
            connections.Exit();
        }
    }

    private void Count(ConnectionContext context, RequestBucket messages, FloodGuard flood, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!messages.TryTake() && flood.CountRefusal(options.FloodRefusalsBeforeDisconnect, out int refusals))
            {
                RoomLog.DroppedForFlooding(logger, context.ConnectionId, refusals);
                context.Abort();
            }
        }
    }

    private static string? MissingIdentity(IQueryCollection? query)
    {
        string appId = query?[RoomHubNames.APP_ID_QUERY].ToString() ?? "";
        string appVersion = query?[RoomHubNames.APP_VERSION_QUERY].ToString() ?? "";
        bool named = appId.Length is > 0 and <= RoomLimits.MAX_IDENTITY_LENGTH
            && appVersion.Length is > 0 and <= RoomLimits.MAX_IDENTITY_LENGTH;
        return named ? null : "Connect with an application identity and version.";
    }

    /// <summary>Waits for the client's handshake and answers it with the refusal, so the client hears why.</summary>
    private async Task RefuseAsync(ConnectionContext context, string reason)
    {
        using var timeout = new CancellationTokenSource(options.HandshakeTimeout);
        PipeReader input = context.Transport.Input;
        try
        {
            while (true)
            {
                ReadResult read = await input.ReadAsync(timeout.Token);
                ReadOnlySequence<byte> buffer = read.Buffer;
                bool parsed = HandshakeProtocol.TryParseRequestMessage(ref buffer, out _);
                input.AdvanceTo(buffer.Start, buffer.End);
                if (parsed || read.IsCompleted || read.Buffer.Length > LONGEST_HANDSHAKE)
                {
                    break;
                }
            }
            HandshakeProtocol.WriteResponseMessage(new HandshakeResponseMessage(reason), context.Transport.Output);
            await context.Transport.Output.FlushAsync(timeout.Token);
        }
        catch (Exception failure) when (failure is OperationCanceledException or InvalidDataException)
        {
            // A client that never says hello, or says garbage, is simply closed.
        }
    }
}
