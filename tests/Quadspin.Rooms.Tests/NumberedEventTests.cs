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
}

public sealed class NumberedEventInMemoryTests() : NumberedEventTests(new InMemoryDirectory());

public sealed class NumberedEventInRedisTests(RedisDirectory redis) : NumberedEventTests(redis), IClassFixture<RedisDirectory>;
