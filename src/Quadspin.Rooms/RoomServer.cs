using System.Diagnostics.Metrics;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Hubs;
using Quadspin.Rooms.Lines;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Metrics;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Redis;
using Quadspin.Rooms.Stopping;
using StackExchange.Redis;

namespace Quadspin.Rooms;

/// <summary>Builds and starts the room server, standalone or inside another process.</summary>
public static class RoomServer
{
    private const int UPGRADE_MARGIN = 64;
    private const string FRAMEWORK_LOG = "Microsoft.AspNetCore";
    private const string KESTREL_CONNECTIONS_LOG = "Microsoft.AspNetCore.Server.Kestrel.Connections";

    // How long an ended connection waits for the client's answer to its close frame.
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromMilliseconds(250);

    public static async Task<RunningRoomServer> StartAsync(RoomServerOptions options, CancellationToken cancellationToken = default)
    {
        WebApplication app = Build(options);
        await app.StartAsync(cancellationToken);
        if (string.IsNullOrWhiteSpace(options.MetricsAddress))
        {
            return new RunningRoomServer(app, null);
        }
        try
        {
            string node = app.Services.GetRequiredService<RoomMetrics>().NodeName;
            return new RunningRoomServer(app, await MetricsEndpoint.StartAsync(options, node, cancellationToken));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>The server's log levels, shared by the players' host and the metrics listener.</summary>
    internal static void ConfigureLogging(ILoggingBuilder logging, RoomServerOptions options)
    {
        logging.SetMinimumLevel(options.MinimumLogLevel);
        // The framework writes a few Information lines for every request (each connection is
        // one): they are for debugging, as are the server's own per-connection lines.
        logging.AddFilter(FRAMEWORK_LOG,
            options.MinimumLogLevel <= LogLevel.Debug ? options.MinimumLogLevel : LogLevel.Warning);
        // Kestrel warns once per connection refused at the cap: under a flood that is the flood.
        logging.AddFilter(KESTREL_CONNECTIONS_LOG, LogLevel.Error);
        options.ConfigureLogging?.Invoke(logging);
    }

    private static WebApplication Build(RoomServerOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [.. options.Args] });
        builder.Configuration.GetSection("Rooms").Bind(options);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(options.Address);
        }
        long? descriptors = DescriptorLimit.Read();
        // A read from a socket runs the hub's work on the thread that took it, instead of
        // handing it to another pool thread first: nothing in the hub blocks a thread.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A hard stop behind the hub's own, clearer, connection limit.
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections + UPGRADE_MARGIN;
            // Every connection, upgraded or still sending headers, holds a descriptor: past the
            // cap Kestrel closes newcomers at once instead of running the process out of them.
            kestrel.Limits.MaxConcurrentConnections = descriptors is { } limit ? DescriptorLimit.ConnectionCap(limit) : null;
            kestrel.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            kestrel.Limits.KeepAliveTimeout = options.IdleRequestTimeout;
            kestrel.ConfigureEndpointDefaults(listen =>
                listen.Use(next => listen.ApplicationServices.GetRequiredService<AddressCap>().Wrap(next)));
        });
        if (descriptors is { } held)
        {
            // Refused sockets are closed on the thread pool: the gate keeps a flood from
            // piling them up past the limit while it is busy.
            builder.Services.AddSingleton<IConnectionListenerFactory>(provider => new AcceptGate(
                ActivatorUtilities.CreateInstance<SocketTransportFactory>(provider), DescriptorLimit.AcceptedSockets(held)));
        }
        ConfigureLogging(builder.Logging, options);

        IServiceCollection services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton<ConnectionCounter>();
        services.AddSingleton(provider => new RoomMetrics(provider.GetRequiredService<IMeterFactory>(), NodeName(provider, options)));
        services.AddSingleton<FloodPenalty>();
        services.AddSingleton<AddressCap>();
        services.AddSingleton<CodeTries>();
        services.AddSingleton<OriginGuard>();
        services.AddSingleton<HubGate>();
        services.AddSingleton<LineHeartbeat>();
        // SIGTERM drains the node before the host stops it; the stop after that is short.
        services.AddSingleton<NodeDrain>();
        services.AddSingleton<IHostLifetime, DrainingLifetime>();
        services.Configure<HostOptions>(host => host.ShutdownTimeout = options.StopTimeout);
        // One hub per call from the single services, with no per-call scope behind it.
        services.AddSingleton<IHubActivator<RoomHub>, RoomHubActivator>();
        ISignalRServerBuilder signalR = services.AddSignalR(hub =>
            {
                hub.SupportedProtocols = ["messagepack"];
                hub.MaximumReceiveMessageSize = RoomLimits.MAX_MESSAGE_BYTES;
                hub.KeepAliveInterval = options.KeepAliveInterval;
                hub.ClientTimeoutInterval = options.ClientTimeoutInterval;
                hub.HandshakeTimeout = options.HandshakeTimeout;
                hub.MaximumParallelInvocationsPerClient = 1;
                hub.EnableDetailedErrors = false;
            })
            .AddMessagePackProtocol(messagePack =>
                messagePack.SerializerOptions = messagePack.SerializerOptions.WithSecurity(MessagePackSecurity.UntrustedData));
        AddDirectory(services, signalR, options);

        WebApplication app = builder.Build();
        if (descriptors is { } open)
        {
            RoomLog.ConnectionCap(app.Logger, DescriptorLimit.ConnectionCap(open), open);
        }
        RoomGauges.Observe(app.Services.GetRequiredService<RoomMetrics>(), app.Services.GetRequiredService<ConnectionCounter>(),
            app.Services.GetRequiredService<IRoomDirectory>());
        OriginGuard origins = app.Services.GetRequiredService<OriginGuard>();
        app.Use(origins.CheckAsync);
        HubGate gate = app.Services.GetRequiredService<HubGate>();
        // The hub as MapHub would map it, with the gate in front of every connection.
        var dispatcher = new HttpConnectionDispatcherOptions
        {
            Transports = HttpTransportType.WebSockets,
            ApplicationMaxBufferSize = RoomLimits.MAX_MESSAGE_BYTES * 4,
        };
        // A connection the server ends says so in a close frame after what it sent before; a client that
        // does not answer it (a flooder does not) is cut a moment later, not after the default 5 s of
        // reading whatever it still sends.
        dispatcher.WebSockets.CloseTimeout = CloseTimeout;
        if (options.DirectLines)
        {
            HubConnectionHandler<RoomHub> hub = app.Services.GetRequiredService<HubConnectionHandler<RoomHub>>();
            var lines = new SocketLines(app.Services.GetRequiredService<LineHeartbeat>(), gate.Wrap(hub.OnConnectedAsync),
                dispatcher.ApplicationMaxBufferSize, CloseTimeout);
            app.UseWebSockets();
            app.Use(lines.ServeAsync);
        }
        app.MapConnections(RoomHubNames.HUB_PATH, dispatcher, connection => connection
                .Use(gate.Wrap)
                .UseConnectionHandler<HubConnectionHandler<RoomHub>>())
            .WithMetadata(new HubMetadata(typeof(RoomHub)));
        // A load balancer sends no players to a node that cannot reach the rooms it shares, nor to one stopping.
        app.MapGet("/health", async (ConnectionCounter connections, IRoomDirectory rooms, NodeDrain drain) =>
            drain.IsDraining
                ? Results.Text($"draining connections={connections.Count}", statusCode: StatusCodes.Status503ServiceUnavailable)
            : await rooms.IsReachableAsync()
                ? Results.Text($"ok connections={connections.Count} rooms={rooms.RoomCount} lobbies={rooms.LobbyCount}")
                : Results.Text($"unavailable connections={connections.Count} rooms=unknown", statusCode: StatusCodes.Status503ServiceUnavailable));
        return app;
    }

    /// <summary>The node's tag on every count: the one set, else its id in the shared Redis, else the machine's name.</summary>
    private static string NodeName(IServiceProvider provider, RoomServerOptions options) =>
        !string.IsNullOrWhiteSpace(options.NodeName) ? options.NodeName
        : string.IsNullOrWhiteSpace(options.Redis) ? Environment.MachineName
        : provider.GetRequiredService<RedisNode>().Id;

    /// <summary>Rooms in memory for one node, or in Redis with SignalR's Redis backplane when several nodes share them.</summary>
    private static void AddDirectory(IServiceCollection services, ISignalRServerBuilder signalR, RoomServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Redis))
        {
            services.AddSingleton<IRoomDirectory, RoomDirectory>();
            return;
        }
        services.AddSingleton<RedisNode>();
        services.AddSingleton<RedisRoomDirectory>();
        services.AddSingleton<IRoomDirectory>(provider => provider.GetRequiredService<RedisRoomDirectory>());
        services.AddHostedService<NodeLiveness>();
        var link = new BackplaneLink();
        services.AddSingleton(link);
        signalR.AddStackExchangeRedis(backplane =>
        {
            backplane.Configuration = RedisNode.Configure(options.Redis);
            backplane.Configuration.ChannelPrefix = RedisChannel.Literal(options.RedisPrefix);
            backplane.ConnectionFactory = log => link.ConnectAsync(backplane.Configuration, log);
        });
    }
}
