using Quadspin.Engine.Core;
using Quadspin.Rooms.Client;

namespace Quadspin.Online;

/// <summary>
/// Owns the connection to the room service for the whole run, across scene loads, and serves
/// it once per frame on the main thread: that is the only place where its callbacks and
/// received events reach the game.
/// </summary>
public sealed class RoomService : Component
{
    private Task<string?>? embeddedStart;
    private bool connectWhenReady;

    public RoomClient Client { get; private set; } = null!;

    /// <summary>Whether a room server is started inside the game when none answers on this machine.</summary>
    public bool StartsEmbeddedServer { get; private set; }

    /// <summary>The service of this world, made with the settings of this process on first use.</summary>
    public static RoomService For(World world)
    {
        RoomService? existing = world.FindComponent<RoomService>();
        if (existing is not null)
            return existing;
        RoomSettings settings = RoomSettingsLoader.LoadForCurrentProcess(world.Log.Warning);
        return Install(world, settings, startsEmbeddedServer: true);
    }

    /// <summary>Puts a service with the given settings into the world, replacing none.</summary>
    public static RoomService Install(World world, RoomSettings settings, bool startsEmbeddedServer, RoomClientOptions? options = null)
    {
        GameObject o = world.CreateObject("Room Service");
        o.DontDestroyOnLoad();
        RoomService service = o.AddComponent<RoomService>();
        service.Client = new RoomClient(settings, options);
        service.StartsEmbeddedServer = startsEmbeddedServer;
        return service;
    }

    /// <summary>Connects with the stored settings, first starting the embedded server if it is wanted and needed.</summary>
    public void Connect()
    {
        if (!StartsEmbeddedServer || !EmbeddedRoomServer.IsLocal(Client.Settings.ServiceAddress))
        {
            Client.ConnectUsingSettings();
            return;
        }
        embeddedStart ??= EmbeddedRoomServer.EnsureRunningAsync(Client.Settings.ServiceAddress);
        connectWhenReady = true;
    }

    protected override void Update()
    {
        if (connectWhenReady && embeddedStart is { IsCompleted: true })
        {
            connectWhenReady = false;
            if (embeddedStart.Result is string warning)
                World.Log.Warning(warning);
            Client.ConnectUsingSettings();
        }
        Client.Service();
    }

    protected override void OnDestroy() => Client.Dispose();
}
