using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>Numbered events: each applied once and in its sender's order, beside clients that number nothing.</summary>
public abstract class NumberedEventTests(DirectoryUnderTest directory)
{
    [Fact]
    public async Task ARepeatIsAppliedOnceAndAPlainClientHearsEverythingAsBefore()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        await using RawPeer sender = await RawPeer.ConnectAsync(server.Address);
        Assert.True((await sender.Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 3)).Succeeded);
        using Player numbering = Player.Connect(server.Address).MatchAtOnce(3);
        using Player plain = Player.Connect(server.Address, options: new RoomClientOptions { NumberEvents = false }).MatchAtOnce(3);
        Pump.Until(() => plain.Client.CurrentRoom!.PlayerCount == 3 && numbering.Client.CurrentRoom!.PlayerCount == 3,
            "all three seated", numbering.Client, plain.Client);

        await sender.Hub.SendAsync(RoomHubNames.RAISE_NUMBERED_EVENT, 0L, (byte)5, new[] { EventValue.Of(0) });
        Assert.Equal(ResultCodes.INVALID_PAYLOAD, sender.NextRefusal().Code);
        foreach (long number in new long[] { 1, 1, 2, 3, 2, 4 })
        {
            await sender.Hub.SendAsync(RoomHubNames.RAISE_NUMBERED_EVENT, number, (byte)5, new[] { EventValue.Of((int)number) });
        }
        Pump.Until(() => numbering.Events.Count >= 4 && plain.Events.Count >= 4, "the events", numbering.Client, plain.Client);
        Thread.Sleep(300);
        Pump.Until(() => true, "settle", numbering.Client, plain.Client);
        Assert.Equal([1, 2, 3, 4], numbering.Events.Select(e => (int)e.Payload[0]!));
        Assert.Equal([1, 2, 3, 4], plain.Events.Select(e => (int)e.Payload[0]!).Distinct().Order());

        // The other way: a plain client's event and a numbered one both reach everybody.
        Assert.True(plain.Client.RaiseEvent(6, ["plain"]));
        Assert.True(numbering.Client.RaiseEvent(7, ["numbered"]));
        Pump.Until(() => numbering.Events.Count == 5 && plain.Events.Count(e => e.Code == 7) == 1 && sender.EventCodes.Count == 2,
            "both events everywhere", numbering.Client, plain.Client);
        Assert.Equal(["plain"], numbering.Events.Where(e => e.Code == 6).Select(e => (string)e.Payload[0]!));
    }

    /// <summary>
    /// The room's first events go out while its other seats are all of one kind; a player of the other
    /// kind seated after them hears the next one, and so does the first.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task APlayerOfTheOtherKindSeatedAfterTheFirstEventsHearsTheNext(bool firstNumbers, bool laterNumbers)
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using Player sender = Player.Connect(server.Address, options: Kind(numbers: false)).MatchAtOnce(3);
        using Player first = Player.Connect(server.Address, options: Kind(firstNumbers)).MatchAtOnce(3);
        Pump.Until(() => sender.Client.CurrentRoom!.PlayerCount == 2, "two seated", sender.Client, first.Client);
        for (int i = 1; i <= 2; i++)
        {
            Assert.True(sender.Client.RaiseEvent(1, [i]));
            Pump.Until(() => first.Events.Count == i, $"event {i}", sender.Client, first.Client);
        }

        using Player later = Player.Connect(server.Address, options: Kind(laterNumbers)).MatchAtOnce(3);
        Pump.Until(() => sender.Client.CurrentRoom!.PlayerCount == 3, "the third seated", sender.Client, first.Client, later.Client);
        Assert.True(sender.Client.RaiseEvent(1, [3]));
        Pump.Until(() => later.Events.Count == 1 && first.Events.Count == 3, "the third event", sender.Client, first.Client, later.Client);
        Assert.Equal([3], later.Events.Select(e => (int)e.Payload[0]!));
        Assert.Equal([1, 2, 3], first.Events.Select(e => (int)e.Payload[0]!));
    }

    private static RoomClientOptions Kind(bool numbers) => new()
    {
        KeepAliveInterval = TestServers.ClientTimings.KeepAliveInterval,
        ServerTimeout = TestServers.ClientTimings.ServerTimeout,
        NumberEvents = numbers,
    };
}

public sealed class NumberedEventInMemoryTests() : NumberedEventTests(new InMemoryDirectory());

public sealed class NumberedEventInRedisTests(RedisDirectory redis) : NumberedEventTests(redis), IClassFixture<RedisDirectory>;
