using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Metrics;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Stopping;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// The hub's door, in front of the hub on every connection. It turns a newcomer away
/// when the server is full or the newcomer names no application identity and version,
/// with the reason as the handshake's answer (one Debug line, no hub involved); and it
/// counts every message the connection sends, dropping one that floods.
/// </summary>
/// <remarks>
/// The gate starts while the request is still being upgraded to a WebSocket on another
/// thread, and a request is not safe to read from two threads: a look at its query then
/// could break the upgrade or the look itself. So the gate first waits for the client's
/// handshake, which can only arrive once the upgrade is done, and reads the request after.
/// </remarks>
internal sealed class HubGate(RoomServerOptions options, ConnectionCounter connections, NodeDrain drain, RoomMetrics metrics,
    ILogger<HubGate> logger)
{
    private const int LONGEST_HANDSHAKE = 1024;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => context => PassAsync(context, next);

    private async Task PassAsync(ConnectionContext context, ConnectionDelegate next)
    {
        // Counted from the start, so newcomers still saying hello take their seats too.
        bool seated = connections.TryEnter();
        try
        {
            Greeting greeting = await AwaitHandshakeAsync(context.Transport.Input);
            if (greeting != Greeting.Handshake)
            {
                metrics.HandshakeFailed(greeting == Greeting.None ? Reasons.NO_HANDSHAKE : Reasons.GARBAGE);
            }
            if (greeting == Greeting.None)
            {
                return;
            }
            string? refusal = MissingIdentity(context.GetHttpContext()?.Request.Query);
            string reason = Reasons.NO_IDENTITY;
            if (refusal is null && drain.IsDraining)
            {
                refusal = "The server is stopping; connect again to reach another.";
                reason = Reasons.DRAINING;
            }
            else if (refusal is null && !seated)
            {
                refusal = "The server is full; try again later.";
                reason = Reasons.SERVER_FULL;
            }
            if (refusal is not null)
            {
                RoomLog.ConnectionRefused(logger, refusal);
                metrics.Refused(reason);
                await RefuseAsync(context, refusal, greeting);
                return;
            }
            var messages = new RequestBucket(options.MessagesPerSecond, options.MessageBurst, options.Clock);
            var flood = FloodGuard.Of(context.Items, options.Clock);
            context.Transport = new CountedPipe(context.Transport, count => Count(context, messages, flood, count));
            // The upgrade request's trace activity would otherwise be the hub's current one for
            // the connection's life, and each call would put it aside and back: two context
            // changes and a link list for every relayed event, for traces nobody reads here.
            Activity.Current = null;
            drain.Track(context);
            await next(context);
        }
        finally
        {
            drain.Forget(context);
            if (seated)
            {
                connections.Exit();
            }
        }
    }

    private void Count(ConnectionContext context, RequestBucket messages, FloodGuard flood, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!messages.TryTake() && flood.CountRefusal(options.FloodRefusalsBeforeDisconnect, out int refusals))
            {
                RoomLog.DroppedForFlooding(logger, context.ConnectionId, refusals);
                metrics.Dropped(Reasons.FLOODING);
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

    /// <summary>What a newcomer sent first.</summary>
    private enum Greeting
    {
        /// <summary>Nothing within the handshake time, or it went away: it is closed.</summary>
        None,

        /// <summary>A whole handshake.</summary>
        Handshake,

        /// <summary>Bytes that are no handshake; the hub answers them as it answers any.</summary>
        Garbage,
    }

    /// <summary>
    /// Waits for the client's handshake and leaves it unread, so the hub reads it from the start.
    /// </summary>
    private async Task<Greeting> AwaitHandshakeAsync(PipeReader input)
    {
        using var timeout = new CancellationTokenSource(options.HandshakeTimeout);
        try
        {
            while (true)
            {
                ReadResult read = await input.ReadAsync(timeout.Token);
                Greeting? seen = Recognise(read);
                // Unless more is needed, nothing counts as examined: the next read returns at once.
                input.AdvanceTo(read.Buffer.Start, seen is null ? read.Buffer.End : read.Buffer.Start);
                if (seen is { } greeting)
                {
                    return greeting;
                }
            }
        }
        catch (OperationCanceledException)
        {
            return Greeting.None;
        }
    }

    /// <summary>The greeting the bytes read so far make, or null while a handshake may still be coming.</summary>
    private static Greeting? Recognise(ReadResult read)
    {
        ReadOnlySequence<byte> buffer = read.Buffer;
        try
        {
            if (HandshakeProtocol.TryParseRequestMessage(ref buffer, out _))
            {
                return Greeting.Handshake;
            }
        }
        // Bytes that are not JSON at all fail in the JSON reader, not as a bad handshake.
        catch (Exception unreadable) when (unreadable is InvalidDataException or JsonException)
        {
            return Greeting.Garbage;
        }
        if (read.Buffer.Length > LONGEST_HANDSHAKE)
        {
            return Greeting.Garbage;
        }
        return read.IsCompleted || read.IsCanceled ? Greeting.None : null;
    }

    /// <summary>Answers the client's handshake with the refusal, so the client hears why.</summary>
    private async Task RefuseAsync(ConnectionContext context, string reason, Greeting greeting)
    {
        if (greeting != Greeting.Handshake)
        {
            // A client that says garbage is simply closed.
            return;
        }
        using var timeout = new CancellationTokenSource(options.HandshakeTimeout);
        try
        {
            HandshakeProtocol.WriteResponseMessage(new HandshakeResponseMessage(reason), context.Transport.Output);
            await context.Transport.Output.FlushAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // A client that does not read its answer is closed all the same.
        }
    }
}
