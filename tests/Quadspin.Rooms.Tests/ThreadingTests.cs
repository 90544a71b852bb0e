using Quadspin.Rooms.Client;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public sealed class ThreadingTests
{
    /// <summary>Writes down, for every callback, which thread ran it and whether Service() was running.</summary>
    private sealed class ThreadRecorder(RoomClient client) : IRoomCallbacks
    {
        public bool InsideService { get; set; }

        public List<(string What, int Thread, bool InsideService)> Calls { get; } = [];

        public void Attach()
        {
            client.AddCallbackTarget(this);
            client.EventReceived += _ => Record("event");
        }

        public void OnConnectedToServer() => Record("connected");

        public void OnJoinRandomFailed(short returnCode, string message)
        {
            Record("join random failed");
            client.CreateRoom(2);
        }

        public void OnCreatedRoom() => Record("created");

        public void OnJoinedRoom() => Record("joined");

        public void OnPlayerEnteredRoom(RoomPlayer player) => Record("player entered");

        public void OnPlayerLeftRoom(RoomPlayer player) => Record("player left");

        public void OnMasterClientSwitched(RoomPlayer newMasterClient) => Record("master switched");

        public void OnDisconnected(string reason) => Record("disconnected");

        private void Record(string what)
        {
            lock (Calls)
            {
                Calls.Add((what, Environment.CurrentManagedThreadId, InsideService));
            }
        }
    }

    [Fact]
    public async Task CallbacksAndEventsArriveOnlyInsideServiceOnTheGameThread()
    {
        await using RunningRoomServer server = await TestServers.StartAsync();
        using Player opponent = Player.Connect(server.Address).FindMatch();
        using var client = new RoomClient(TestServers.SettingsFor(server.Address), TestServers.ClientTimings);
        var recorder = new ThreadRecorder(client);
        recorder.Attach();
        int gameThreadId = 0;

        // The game's own loop, on a thread of its own.
        var gameLoop = new Thread(() =>
        {
            gameThreadId = Environment.CurrentManagedThreadId;
            DateTime giveUp = DateTime.UtcNow + Pump.Deadline;
            int step = 0;
            while (DateTime.UtcNow < giveUp)
            {
                recorder.InsideService = true;
                client.Service();
                recorder.InsideService = false;
                step = step switch
                {
                    0 when client.ConnectUsingSettings() => 1,
                    1 when client.IsConnected && client.JoinRandomRoom() => 2,
                    2 when client.InRoom && client.RaiseEvent(1, [1]) => 3,
                    3 when recorder.Calls.Any(c => c.What == "event") => 4,
                    4 when recorder.Calls.Any(c => c.What == "player left") => 5,
                    5 => Finish(client),
                    _ => step,
                };
                if (step == 6 && recorder.Calls.Any(c => c.What == "disconnected"))
                {
                    return;
                }
                Thread.Sleep(1);
            }
        });
        gameLoop.Start();

        Pump.Until(() => opponent.Events.Count > 0, "the game's event reaches the opponent", opponent.Client);
        Assert.True(opponent.Client.RaiseEvent(2, [2f]));
        opponent.Client.LeaveRoom();
        Pump.Until(() => !gameLoop.IsAlive, "the game loop finishing", opponent.Client);

        Assert.Equal(["connected", "joined", "event", "player left", "master switched", "disconnected"],
            recorder.Calls.Select(c => c.What).Where(w => w is not "player entered"));
        Assert.All(recorder.Calls, call =>
        {
            Assert.Equal(gameThreadId, call.Thread);
            Assert.True(call.InsideService, $"{call.What} arrived outside Service()");
        });
    }

    private static int Finish(RoomClient client)
    {
        client.Disconnect();
        return 6;
    }
}
