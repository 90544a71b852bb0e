using System.Diagnostics;
using System.Reflection;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Game.Online;
using Quadspin.Game.Settings;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;

namespace Quadspin.Tests.Online;

/// <summary>A real room server on loopback and the online scene of one or two headless games connected to it.</summary>
public sealed class OnlinePair : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly List<GameDriver> games = new();
    private readonly Dictionary<GameDriver, FakeTimeProvider> lineClocks = new();
    private readonly HashSet<GameDriver> linesDown = new();
    private bool serverGone;

    private RunningRoomServer? secondNode;
    private RedisServer? redis;

    private OnlinePair(RunningRoomServer server, string appId, RoomClientOptions? clientOptions, bool onLineClocks)
    {
        Server = server;
        Settings = new RoomSettings(server.Address, appId, "1");
        ClientOptions = clientOptions;
        OnLineClocks = onLineClocks;
    }

    public RunningRoomServer Server { get; }
    public RoomSettings Settings { get; }
    public RoomClientOptions? ClientOptions { get; }

    /// <summary>
    /// Each game's client times its waits on a clock of its own (<see cref="ClockOf"/>) that runs, in step
    /// with real time, only while its line is down (<see cref="LineDown"/>) or it is reconnecting: on
    /// timings divided by ten a busy machine then never takes a live line for a dead one.
    /// </summary>
    public bool OnLineClocks { get; }

    /// <summary>A server on a free loopback port (or the given address), set up as the test needs, and the clients' timings.</summary>
    public static async Task<OnlinePair> StartAsync(Action<RoomServerOptions>? configure = null, RoomClientOptions? clientOptions = null,
        string address = "http://127.0.0.1:0", bool lineClocks = false)
    {
        var options = new RoomServerOptions { Address = address, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning };
        configure?.Invoke(options);
        RunningRoomServer server = await RoomServer.StartAsync(options);
        return new OnlinePair(server, "quadspin-test-" + Guid.NewGuid().ToString("N"), clientOptions, lineClocks);
    }

    /// <summary>The clock of a game's client when the pair runs on line clocks.</summary>
    public FakeTimeProvider ClockOf(GameDriver game) => lineClocks[game];

    /// <summary>The test has cut this game's line: its client's clock runs until the line is up and the client back.</summary>
    public void LineDown(GameDriver game) => linesDown.Add(game);

    public void LineUp(GameDriver game) => linesDown.Remove(game);

    /// <summary>Two room nodes sharing their rooms through a Redis of the test's own; <see cref="Server"/> is the first.</summary>
    public static async Task<OnlinePair> StartOnTwoNodesAsync(Action<RoomServerOptions>? configure = null)
    {
        RedisServer redis = await RedisServer.StartAsync();
        void Shared(RoomServerOptions options)
        {
            options.Redis = redis.ConnectionString;
            configure?.Invoke(options);
        }
        OnlinePair pair = await StartAsync(Shared);
        pair.redis = redis;
        pair.secondNode = await StartServerAsync("http://127.0.0.1:0", Shared);
        return pair;
    }

    /// <summary>The second node of <see cref="StartOnTwoNodesAsync"/>.</summary>
    public RunningRoomServer SecondNode => secondNode ?? throw new InvalidOperationException("Started on one node.");

    /// <summary>Stops the room server at once, as when its process dies.</summary>
    public async Task KillServerAsync()
    {
        serverGone = true;
        await Server.DisposeAsync();
    }

    /// <summary>A game on the online scene on a screen of the given size, connected through its own client.</summary>
    public GameDriver Join(int width, int height) => Join(null, width, height);

    /// <summary>
    /// A game on the online scene, connected through its own client, straight or through <paramref name="address"/> (a relay),
    /// on the pair's client timings or its own <paramref name="options"/>, with the player's <paramref name="name"/> if one is given.
    /// </summary>
    public GameDriver Join(string? address = null, int width = 540, int height = 960, Action<RoomLink>? configure = null,
        RoomClientOptions? options = null, string? name = null, bool nameAsked = true)
    {
        RoomSettings settings = address is null ? Settings : Settings with { ServiceAddress = address };
        RoomClientOptions? timings = options ?? ClientOptions;
        FakeTimeProvider? clock = null;
        if (OnLineClocks)
        {
            clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
            timings = OnClock(timings ?? new RoomClientOptions(), clock);
        }
        var game = new GameDriver(SceneIndex.ONLINE, width: width, height: height, nameAsked: nameAsked,
            configure: w =>
            {
                var link = RoomLink.Install(w, settings, embeddedServer: null, timings);
                if (name is not null)
                {
                    Preferences.For(w).Change(values => values with { PlayerName = name });
                }
                configure?.Invoke(link);
            });
        games.Add(game);
        if (clock is not null)
        {
            lineClocks[game] = clock;
        }
        return game;
    }


    /// <summary>The creator (white, waiting) and the joiner (black, to move), both started.</summary>
    public (GameDriver White, GameDriver Black) JoinTwo(int width, int height) => JoinTwo(null, null, width, height);

    public (GameDriver White, GameDriver Black) JoinTwo(string? whiteAddress = null, string? blackAddress = null, int width = 540, int height = 960,
        RoomClientOptions? blackOptions = null)
    {
        GameDriver white = Join(whiteAddress, width, height);
        PumpUntil(() => Control(white).player == 1, "white in a room", state: () => Status(white));
        GameDriver black = Join(blackAddress, width, height, options: blackOptions);
        PumpUntil(() => Control(black).isStarted && Control(white).isStarted, "the game started on both",
            state: () => Status(white) + " / " + Status(black));
        return (white, black);
    }

    public static OnlineGameControl Control(GameDriver g) => g.Get<OnlineGameControl>();

    /// <summary>Steps every game frame by frame until the condition holds, giving the network time between frames.</summary>
    public void PumpUntil(Func<bool> condition, string? what = null, TimeSpan? patience = null, Func<string>? state = null)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan last = TimeSpan.Zero;
        while (!condition())
        {
            if (clock.Elapsed > (patience ?? Patience))
            {
                throw new TimeoutException("Timed out waiting for " + (what ?? "a condition") + (state is null ? "" : " (" + state() + ")"));
            }

            foreach (GameDriver g in games)
            {
                g.Step();
            }

            Thread.Sleep(1);
            TimeSpan now = clock.Elapsed;
            RunLineClocks(now - last);
            last = now;
        }
    }

    private void RunLineClocks(TimeSpan passed)
    {
        foreach ((GameDriver game, FakeTimeProvider lineClock) in lineClocks)
        {
            if (linesDown.Contains(game) || game.World.FindComponent<RoomLink>() is { Client.IsReconnecting: true })
            {
                lineClock.Advance(passed);
            }
        }
    }

    /// <summary>The same timings on another clock.</summary>
    private static RoomClientOptions OnClock(RoomClientOptions timings, TimeProvider clock)
    {
        var copy = (RoomClientOptions)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(timings, null)!;
        copy.Clock = clock;
        return copy;
    }

    /// <summary>
    /// Steps every game as <see cref="PumpUntil"/> does and moves the fake clocks on by <paramref name="step"/>
    /// each time round, for a wait on timers alone: a client's whose line is dead, a server's held seat.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what, TimeSpan step, params FakeTimeProvider[] clocks) =>
        PumpUntil(() =>
        {
            if (condition())
            {
                return true;
            }
            foreach (FakeTimeProvider clock in clocks)
            {
                clock.Advance(step);
            }
            return false;
        }, what);

    /// <summary>Plays game time on every game, with no wait for the network.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            foreach (GameDriver g in games)
            {
                g.Step();
            }
        }
    }

    /// <summary>
    /// One whole move by <paramref name="mover"/>: ball, quadrant, turn; returns once the other
    /// device has played both events and, if the game goes on, the next player may place.
    /// </summary>
    public void Move(GameDriver mover, GameDriver other, int cell, int quadrant, bool left)
    {
        OnlineGameControl m = Control(mover);
        OnlineGameControl o = Control(other);
        mover.TapCell(cell);
        Assert.NotEqual(0, m.table[cell]);
        PumpUntil(() => o.table[cell] == m.table[cell], "the place event");
        if (IsOver(mover))
        {
            return;
        }

        int turnsHeard = other.Played.Count(s => s == "Turn");
        mover.TapQuadrant(quadrant);
        mover.Press(left ? "Turn Left" : "Turn Right");
        PumpUntil(() => other.Played.Count(s => s == "Turn") > turnsHeard, "the turn event");
        Assert.Equal(m.table, o.table);
        if (!IsOver(other))
        {
            PumpUntil(() => o.placeColliders.All(c => c.Enabled), "the next player's targets");
        }

        RunSeconds(0.1f);
    }

    /// <summary>
    /// A whole game that black wins: five down the left column by its fifth ball, while white fills
    /// the bottom right; returns once both devices show the end.
    /// </summary>
    public void PlayBlackWin(GameDriver white, GameDriver black)
    {
        int[] blackCells = [0, 1, 2, 3];
        int[] whiteCells = [18, 19, 20, 24];
        for (int k = 0; k < 4; k++)
        {
            Move(black, white, blackCells[k], 3, true);
            Move(white, black, whiteCells[k], 3, true);
        }
        Move(black, white, 4, 3, true);
        PumpUntil(() => Control(white).IsEnded && Control(black).IsEnded, "the game over on both");
        RunSeconds(0.5f);
    }

    public static string Status(GameDriver g) => g.Get<NetworkManager>().statusText.Text;

    public static bool IsOver(GameDriver g) => g.Shown("Black Won") || g.Shown("White Won") || g.Shown("Draw");

    public async ValueTask DisposeAsync()
    {
        foreach (GameDriver g in games)
        {
            g.World.Shutdown();
        }

        if (!serverGone)
        {
            await Server.DisposeAsync();
        }
        if (secondNode is not null)
        {
            await secondNode.DisposeAsync();
        }
        if (redis is not null)
        {
            await redis.DisposeAsync();
        }
    }

    /// <summary>Room server options for a test that starts its own server at an address.</summary>
    public static Task<RunningRoomServer> StartServerAsync(string address, Action<RoomServerOptions>? configure = null)
    {
        var options = new RoomServerOptions { Address = address, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning };
        configure?.Invoke(options);
        return RoomServer.StartAsync(options);
    }
}
