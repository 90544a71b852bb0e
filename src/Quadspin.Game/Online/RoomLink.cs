using Quadspin.Engine.Core;
using Quadspin.Rooms.Client;

namespace Quadspin.Game.Online;

/// <summary>
/// The game's link to the room client: owns the connection to the room service for the whole
/// run, across scene loads, and serves it once per frame on the main thread. That is the only
/// place where its callbacks and received events reach the game.
/// </summary>
public sealed class RoomLink : Component
{
    private Task<string?>? embeddedStart;
    private bool connectWhenReady;

    public RoomClient Client { get; private set; } = null!;

    /// <summary>The online game to come is with a friend, by a game's code, not with a random opponent.</summary>
    public bool WithAFriend { get; set; }

    /// <summary>The server started inside this process when none answers on this machine; null for none.</summary>
    public IEmbeddedRoomServer? EmbeddedServer { get; private set; }

    /// <summary>
    /// The link of this world. The program installs it with its settings before the first scene;
    /// a world without one (a test that never plays online) gets the default settings and no server of its own.
    /// </summary>
    public static RoomLink For(World world) =>
        world.FindComponent<RoomLink>() ?? Install(world, RoomSettings.Defaults, embeddedServer: null);

    /// <summary>Puts a link with the given settings into the world, replacing none.</summary>
    public static RoomLink Install(World world, RoomSettings settings, IEmbeddedRoomServer? embeddedServer, RoomClientOptions? options = null)
    {
        GameObject o = world.CreateObject("Room Link");
        o.DontDestroyOnLoad();
        RoomLink link = o.AddComponent<RoomLink>();
        link.Client = new RoomClient(settings, options);
        link.EmbeddedServer = embeddedServer;
        return link;
    }

    /// <summary>Connects with the stored settings, first starting the embedded server if it is wanted and needed.</summary>
    public void Connect()
    {
        if (EmbeddedServer is null || !EmbeddedServer.Serves(Client.Settings.ServiceAddress))
        {
            Client.ConnectUsingSettings();
            return;
        }
        embeddedStart ??= EmbeddedServer.EnsureRunningAsync(Client.Settings.ServiceAddress);
        connectWhenReady = true;
    }

    protected override void Update()
    {
        if (connectWhenReady && embeddedStart is { IsCompleted: true })
        {
            connectWhenReady = false;
            if (embeddedStart.Result is string warning)
            {
                World.Log.Warning(warning);
            }

            Client.ConnectUsingSettings();
        }
        Client.Service();
    }

    protected override void OnDestroy() => Client.Dispose();
}
