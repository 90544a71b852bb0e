using Quadspin.Rooms.Client;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>A real room client with everything it hears written down, the way the game would use it.</summary>
internal sealed class Player : IRoomCallbacks, IDisposable
{
    public Player(RoomSettings settings, RoomClientOptions? options = null)
    {
        Client = new RoomClient(settings, options ?? TestServers.ClientTimings);
        Client.AddCallbackTarget(this);
        Client.EventReceived += received => Events.Add(received);
    }

    public RoomClient Client { get; }

    public List<RoomEvent> Events { get; } = [];

    public List<string> Heard { get; } = [];

    public List<int> PlayersLeft { get; } = [];

    public List<(short Code, string Message)> Refusals { get; } = [];

    public short? JoinRandomFailure { get; private set; }

    public bool? WasMasterWhenJoined { get; private set; }

    public string? DisconnectReason { get; private set; }

    /// <summary>
    /// Connects a crowd a few dozen at a time, so a busy machine does not time their handshakes
    /// out. Nobody is tried again: under the server's caps every one must get in.
    /// </summary>
    public static void ConnectAll(IEnumerable<Player> crowd, TimeSpan? timeout = null)
    {
        foreach (Player[] batch in crowd.Chunk(50))
        {
            Array.ForEach(batch, p => Assert.True(p.Client.ConnectUsingSettings()));
            RoomClient[] clients = batch.Select(p => p.Client).ToArray();
            Pump.Until(() =>
            {
                if (batch.FirstOrDefault(p => p.DisconnectReason is not null) is { } turnedAway)
                {
                    Assert.Fail($"a player of the crowd was turned away: {turnedAway.DisconnectReason}");
                }
                return clients.All(c => c.IsConnected);
            }, "a crowd connected", clients, timeout ?? TimeSpan.FromSeconds(60));
        }
    }

    /// <summary>When set, a failed random join is answered with a new room of this size, as the game does.</summary>
    public int? CreateOnNoMatch { get; set; }

    public DisconnectCause? DisconnectCause { get; private set; }

    public static Player Connect(string address, string appId = "quadspin", string appVersion = "1", RoomClientOptions? options = null)
    {
        var player = new Player(TestServers.SettingsFor(address, appId, appVersion), options);
        Assert.True(player.Client.ConnectUsingSettings());
        Pump.Until(() => player.Client.IsConnected, "connected", player.Client);
        return player;
    }

    /// <summary>Random join, or a room of two when none waits; returns once in a room.</summary>
    public Player FindMatch()
    {
        CreateOnNoMatch = 2;
        Assert.True(Client.JoinRandomRoom());
        Pump.Until(() => Client.InRoom, "in a room", Client);
        return this;
    }

    /// <summary>Join-or-create in one step for a room of this size; returns once in a room.</summary>
    public Player MatchAtOnce(int size = 2)
    {
        Assert.True(Client.JoinOrCreateRoom(size));
        Pump.Until(() => Client.InRoom, "in a room", Client);
        return this;
    }

    public void OnConnectedToServer() => Heard.Add("connected");

    public void OnConnectionInterrupted() => Heard.Add("interrupted");

    public void OnRejoinedRoom() => Heard.Add("rejoined");

    public void OnPlayerAway(RoomPlayer player) => Heard.Add("player away");

    public void OnPlayerReturned(RoomPlayer player) => Heard.Add("player returned");

    public void OnDisconnected(string reason)
    {
        Heard.Add("disconnected");
        DisconnectReason = reason;
        DisconnectCause = Client.LastDisconnectCause;
    }

    public void OnJoinRandomFailed(short returnCode, string message)
    {
        Heard.Add("join random failed");
        JoinRandomFailure = returnCode;
        if (CreateOnNoMatch is { } size)
        {
            Assert.True(Client.CreateRoom(size));
        }
    }

    public void OnCreateRoomFailed(short returnCode, string message) => Heard.Add("create failed");

    public void OnCreatedRoom() => Heard.Add("created");

    public void OnJoinedRoom()
    {
        Heard.Add("joined");
        WasMasterWhenJoined = Client.IsMasterClient;
    }

    public void OnLeftRoom() => Heard.Add("left");

    public void OnPlayerEnteredRoom(RoomPlayer player) => Heard.Add("player entered");

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        Heard.Add("player left");
        PlayersLeft.Add(player.ActorNumber);
    }

    public void OnMasterClientSwitched(RoomPlayer newMasterClient) => Heard.Add("master switched");

    public void OnRequestRefused(short returnCode, string message) => Refusals.Add((returnCode, message));

    /// <summary>The names the others gave, by actor, as the client let them through.</summary>
    public Dictionary<int, string> Names { get; } = [];

    /// <summary>Names from the wire the client refused, with its reason, in order.</summary>
    public List<string> NameRefusals { get; } = [];

    public void OnPlayerNamed(RoomPlayer player, string name) => Names[player.ActorNumber] = name;

    public void OnPlayerNameRefused(RoomPlayer player, string reason) => NameRefusals.Add(reason);

    public void OnPlayerResigned(RoomPlayer player) => Heard.Add("player resigned");

    public void Dispose() => Client.Dispose();
}
