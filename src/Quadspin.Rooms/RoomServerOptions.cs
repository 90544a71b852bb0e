using Microsoft.Extensions.Logging;

namespace Quadspin.Rooms;

/// <summary>How a room server is set up. Anything here can also be given on the command line as --Rooms:Name=value.</summary>
public sealed class RoomServerOptions
{
    public const string DEFAULT_ADDRESS = "http://127.0.0.1:5170";

    /// <summary>Where to listen unless --urls says otherwise; port 0 picks a free port.</summary>
    public string Address { get; set; } = DEFAULT_ADDRESS;

    /// <summary>Command-line arguments passed on to the host (--urls, --Rooms:...).</summary>
    public IReadOnlyList<string> Args { get; set; } = [];

    public int MaxConnections { get; set; } = 50_000;

    /// <summary>Connections one address may hold at once (TCP connections, finished or not); loopback too.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>A request must have sent all its headers within this time, or it is closed.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>An idle HTTP connection between requests is closed after this time.</summary>
    public TimeSpan IdleRequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A hub connection must finish its handshake within this time.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Browser origins whose requests are served; a request with any other Origin header is
    /// refused. Empty by default: the game is not a web page.
    /// </summary>
    public IReadOnlyList<string> AllowedOrigins { get; set; } = [];

    /// <summary>
    /// Whether a client's WebSocket goes straight to the hub, its messages handled on the thread that
    /// read them; false sends every connection through the framework's own transport.
    /// </summary>
    public bool DirectLines { get; set; } = true;

    /// <summary>How often the server pings an idle client.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A client silent this long is taken as gone and leaves its room.</summary>
    public TimeSpan ClientTimeoutInterval { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Steady requests a second each connection may make.</summary>
    public int RequestsPerSecond { get; set; } = 50;

    /// <summary>Requests a connection may make at once before the steady rate applies.</summary>
    public int RequestBurst { get; set; } = 100;

    /// <summary>Steady messages a second each connection may send, pings and unknown calls included.</summary>
    public int MessagesPerSecond { get; set; } = 100;

    /// <summary>Messages a connection may send at once before the steady rate applies.</summary>
    public int MessageBurst { get; set; } = 200;

    /// <summary>Refusals within one second after which a flooding connection is dropped.</summary>
    public int FloodRefusalsBeforeDisconnect { get; set; } = 100;

    /// <summary>
    /// Calls to a method the hub does not have that a connection may make before it is dropped,
    /// decided before the hub parses them; the game's client never makes one.
    /// </summary>
    public int UnknownCallsBeforeDisconnect { get; set; } = 10;

    /// <summary>
    /// How long a newcomer waits, before it is served, from an address just dropped for flooding;
    /// each further drop doubles the wait up to <see cref="FloodPenaltyMost"/>. Zero waits for nobody
    /// (behind a load balancer every connection comes from its address).
    /// </summary>
    public TimeSpan FloodPenaltyFirst { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The longest wait for a newcomer from an address that keeps flooding.</summary>
    public TimeSpan FloodPenaltyMost { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>An address without a drop for flooding this long after its wait has run out is forgotten.</summary>
    public TimeSpan FloodPenaltyForgetAfter { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Addresses the flood penalty remembers at once; past it, the one whose last drop is oldest is forgotten.</summary>
    public int FloodPenaltyAddresses { get; set; } = 10_000;

    /// <summary>
    /// Wrong friend's codes (and game resumes that name no seat) a connection, and an address, may
    /// try in a minute before further tries are refused until the minute is out, so neither can be walked.
    /// </summary>
    public int CodeTriesPerMinute { get; set; } = 10;

    /// <summary>The clock of the seat grace and the request and flood windows; tests give one they move.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How long the seat of a player whose connection was lost mid-game is kept for its return; zero keeps none.</summary>
    public TimeSpan SeatGracePeriod { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// How long a room made again for a game the server had forgotten (after a restart, or with
    /// every seat past its grace) waits for the game's other players; zero makes none.
    /// </summary>
    public TimeSpan ResumeWait { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Events kept for a held seat; one more and the seat is given up.</summary>
    public int MaxHeldEvents { get; set; } = 256;

    /// <summary>
    /// StackExchange.Redis connection string of the Redis that several nodes share their rooms through;
    /// unset, this node keeps its rooms in memory, alone.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>What every key and channel in Redis starts with; nodes of one service use the same.</summary>
    public string RedisPrefix { get; set; } = "quadspin";

    /// <summary>How often a node tells Redis it is alive, and looks for nodes that stopped doing so.</summary>
    public TimeSpan NodeHeartbeatInterval { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a node's word lasts: one silent this long is dead, and its seats are released.</summary>
    public TimeSpan NodeLifetime { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a node told to stop (SIGTERM, Ctrl+C) goes on serving its players while its health says
    /// it is draining, so the load balancer's checks take it out before anyone is sent to another node.
    /// </summary>
    public TimeSpan DrainNotice { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a stopping node waits for its players' connections to close once it has sent them off.</summary>
    public TimeSpan DrainWait { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long the host may take to stop once the drain is done, before what is left is cut.</summary>
    public TimeSpan StopTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Where the Prometheus scrape endpoint (<c>/metrics</c>) listens, e.g. http://127.0.0.1:9170, apart
    /// from the players' address; port 0 picks a free port. Unset, the node serves no metrics.
    /// </summary>
    public string? MetricsAddress { get; set; }

    /// <summary>The node's label on its metrics; unset, its id in the shared Redis, or the machine's name.</summary>
    public string? NodeName { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Lets an embedding process route the server's logs.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
