using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests;

public abstract class DepartureTests(DirectoryUnderTest directory)
{
    public enum Departure { Leave, LeaveAsInactive, Disconnect, KilledConnection, SilentConnection }

    [Theory]
    [InlineData(Departure.Leave)]
    [InlineData(Departure.LeaveAsInactive)]
    [InlineData(Departure.Disconnect)]
    [InlineData(Departure.KilledConnection)]
    [InlineData(Departure.SilentConnection)]
    public async Task TheOtherPlayerHearsOfTheMastersDepartureAndBecomesMaster(Departure departure)
    {
        // No seat is held here: this is about the departure itself (held seats have their own tests).
        await using RunningRoomServer server = await directory.StartAsync(o => o.SeatGracePeriod = TimeSpan.Zero);
        using var relay = new TcpRelay(server.Address);
        using Player master = Player.Connect(relay.Address).FindMatch();
        using Player guest = Player.Connect(server.Address).FindMatch();
        Pump.Until(() => master.Client.CurrentRoom!.PlayerCount == 2, "both seated", master.Client, guest.Client);
        Assert.True(master.Client.IsMasterClient);
        Assert.False(guest.Client.IsMasterClient);
        int masterActor = master.Client.LocalActorNumber;

        switch (departure)
        {
            case Departure.Leave:
                Assert.True(master.Client.LeaveRoom(becomeInactive: false));
                break;
            case Departure.LeaveAsInactive:
                Assert.True(master.Client.LeaveRoom());
                break;
            case Departure.Disconnect:
                master.Client.Disconnect();
                break;
            case Departure.KilledConnection:
                relay.Sever();
                break;
            case Departure.SilentConnection:
                relay.Freeze();
                break;
        }
        Pump.Until(() => guest.PlayersLeft.Count > 0, "guest hears the master left", master.Client, guest.Client);

        Assert.Equal([masterActor], guest.PlayersLeft);
        Assert.True(guest.Client.IsMasterClient);
        Assert.Contains("master switched", guest.Heard);
        Assert.Equal(1, guest.Client.CurrentRoom!.PlayerCount);
        Assert.Equal(1, server.GetRooms().Single().PlayerCount);
        Assert.Equal(guest.Client.LocalActorNumber, server.GetRooms().Single().MasterActorNumber);
        if (departure is Departure.Leave or Departure.LeaveAsInactive)
        {
            Pump.Until(() => master.Heard.Contains("left"), "leave confirmed", master.Client);
            Assert.Null(master.Client.CurrentRoom);
            Assert.True(master.Client.IsConnected);
        }

        guest.Client.LeaveRoom();
        Pump.Until(() => server.RoomCount == 0, "empty room removed", master.Client, guest.Client);
    }

    [Fact]
    public async Task ALeaverCanFindANewMatchAndNoLongerHearsItsOldRoom()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using Player first = Player.Connect(server.Address).FindMatch();
        using Player second = Player.Connect(server.Address).FindMatch();
        string oldRoom = first.Client.CurrentRoom!.Name;

        Assert.True(first.Client.RaiseEvent(1, ["before leaving"]));
        Assert.True(second.Client.LeaveRoom());
        Assert.False(second.Client.RaiseEvent(2, ["not in a room"]));
        Assert.True(first.Client.RaiseEvent(3, ["after leaving"]));
        Pump.Until(() => second.Heard.Contains("left") && first.PlayersLeft.Count == 1, "leave settled",
            first.Client, second.Client);

        second.FindMatch();
        Assert.Equal(oldRoom, second.Client.CurrentRoom!.Name);
        Assert.Empty(second.Events);
    }
}

public sealed class DepartureInMemoryTests() : DepartureTests(new InMemoryDirectory());

public sealed class DepartureInRedisTests(RedisDirectory redis) : DepartureTests(redis), IClassFixture<RedisDirectory>;
