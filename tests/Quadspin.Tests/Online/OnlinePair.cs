using System.Diagnostics;
using Quadspin.Online;
using Quadspin.Rooms;
using Quadspin.Rooms.Client;
using Quadspin.Shell;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Online;

/// <summary>A real room server on loopback and the online scene of one or two headless games connected to it.</summary>
public sealed class OnlinePair : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly List<GameDriver> games = new();

    private OnlinePair(RunningRoomServer server, string appId)
    {
        Server = server;
        Settings = new RoomSettings(server.Address, appId, "1");
    }

    public RunningRoomServer Server { get; }
    public RoomSettings Settings { get; }

    public static async Task<OnlinePair> StartAsync()
    {
        RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions { Address = "http://127.0.0.1:0" });
        return new OnlinePair(server, "quadspin-test-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>A game on the online scene, connected through its own client.</summary>
    public GameDriver Join(int width = 540, int height = 960)
    {
        var game = new GameDriver(SceneIndex.ONLINE, width: width, height: height,
            configure: w => RoomLink.Install(w, Settings, embeddedServer: null));
        games.Add(game);
        return game;
    }

    /// <summary>The creator (white, waiting) and the joiner (black, to move), both started.</summary>
    public (GameDriver White, GameDriver Black) JoinTwo(int width = 540, int height = 960)
    {
        GameDriver white = Join(width, height);
        PumpUntil(() => Control(white).player == 1);
        GameDriver black = Join(width, height);
        PumpUntil(() => Control(black).isStarted && Control(white).isStarted);
        return (white, black);
    }

    public static OnlineGameControl Control(GameDriver g) => g.Get<OnlineGameControl>();

    /// <summary>Steps every game frame by frame until the condition holds, giving the network time between frames.</summary>
    public void PumpUntil(Func<bool> condition, string? what = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException("Timed out waiting for " + (what ?? "a condition"));
            }

            foreach (GameDriver g in games)
            {
                g.Step();
            }

            Thread.Sleep(1);
        }
    }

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

    public static bool IsOver(GameDriver g) => g.Shown("Black Won") || g.Shown("White Won") || g.Shown("Draw");

    public async ValueTask DisposeAsync()
    {
        foreach (GameDriver g in games)
        {
            g.World.Shutdown();
        }

        await Server.DisposeAsync();
    }
}
