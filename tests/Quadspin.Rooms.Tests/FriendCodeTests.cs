using System.Net;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// A private room for a friend: made with a code, joined only by it, never offered to matchmaking;
/// wrong codes are limited per connection and per address, so codes cannot be walked.
/// </summary>
public abstract class FriendCodeTests(DirectoryUnderTest directory)
{
    private static Task<OperationResult> CreatePrivate(RawPeer peer) =>
        peer.Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_PRIVATE_ROOM, 2);

    private static Task<OperationResult> JoinByCode(RawPeer peer, string? code) =>
        peer.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_ROOM_BY_CODE, code);

    private static async Task<string> HostAsync(RawPeer host)
    {
        Assert.True((await CreatePrivate(host)).Succeeded);
        Pump.Until(() => host.RoomName is not null, "the host seated");
        string? code = FriendCodes.CodeOf(host.RoomName);
        Assert.NotNull(code);
        Assert.Equal(FriendCodes.LENGTH, code.Length);
        Assert.All(code, c => Assert.Contains(c, FriendCodes.ALPHABET));
        return code;
    }

    [Fact]
    public async Task OnlyTheCodeLeadsIntoAPrivateRoomAndItHoldsTwo()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        await using RawPeer host = await RawPeer.ConnectAsync(server.Address);
        string code = await HostAsync(host);

        // Searchers of every kind pass it by.
        await using RawPeer searcher = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.NO_MATCH_FOUND, (await searcher.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Code);
        await using RawPeer pairer = await RawPeer.ConnectAsync(server.Address);
        Assert.True((await pairer.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_OR_CREATE_ROOM, 2)).Succeeded);
        Pump.Until(() => pairer.RoomName is not null, "the pairer in a room");
        Assert.NotEqual(host.RoomName, pairer.RoomName);

        // The friend types it as people do: lower case, split in two.
        await using RawPeer friend = await RawPeer.ConnectAsync(server.Address);
        Assert.True((await JoinByCode(friend, code[..3].ToLowerInvariant() + "-" + code[3..])).Succeeded);
        Pump.Until(() => friend.RoomName == host.RoomName, "the friend in the host's room");

        await using RawPeer third = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.ROOM_FULL, (await JoinByCode(third, code)).Code);
        Assert.Equal(2, server.GetRooms().Single(r => r.Name == host.RoomName).PlayerCount);
    }

    [Fact]
    public async Task ACodeThatIsWrongFromAnotherVersionOrOfAGoneRoomIsUnknown()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        await using RawPeer host = await RawPeer.ConnectAsync(server.Address);
        string code = await HostAsync(host);

        await using RawPeer other = await RawPeer.ConnectAsync(server.Address, appVersion: "2");
        await using RawPeer seeker = await RawPeer.ConnectAsync(server.Address);
        foreach (string? wrong in new[] { null, "", "ABC", "ABCDEFG", "ABCDE0", code.Replace(code[0], code[0] == 'A' ? 'B' : 'A') })
        {
            Assert.Equal(ResultCodes.UNKNOWN_CODE, (await JoinByCode(seeker, wrong)).Code);
        }
        Assert.Equal(ResultCodes.UNKNOWN_CODE, (await JoinByCode(other, code)).Code);

        Assert.True((await host.Hub.InvokeAsync<OperationResult>(RoomHubNames.LEAVE_ROOM, false)).Succeeded);
        Pump.Until(() => server.RoomCount == 0, "the room gone");
        Assert.Equal(ResultCodes.UNKNOWN_CODE, (await JoinByCode(seeker, code)).Code);
    }

    [Fact]
    public async Task TenWrongCodesAMinuteAndTheRightOneWaitsForTheNextMinuteOnTheWholeAddress()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using RunningRoomServer server = await directory.StartAsync(o => o.Clock = clock);
        await using RawPeer host = await RawPeer.ConnectAsync(server.Address);
        string code = await HostAsync(host);
        string wrong = code[0] == 'A' ? "B" + code[1..] : "A" + code[1..];
        var walker = IPAddress.Parse("127.0.0.7");

        await using RawPeer first = await RawPeer.ConnectAsync(server.Address, from: walker);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(ResultCodes.UNKNOWN_CODE, (await JoinByCode(first, wrong)).Code);
        }
        Assert.Equal(ResultCodes.RATE_LIMITED, (await JoinByCode(first, code)).Code);
        // A fresh connection from the same address gets no fresh tries; another address does.
        await using RawPeer second = await RawPeer.ConnectAsync(server.Address, from: walker);
        Assert.Equal(ResultCodes.RATE_LIMITED, (await JoinByCode(second, code)).Code);
        await using RawPeer elsewhere = await RawPeer.ConnectAsync(server.Address, from: IPAddress.Parse("127.0.0.8"));
        Assert.Equal(ResultCodes.UNKNOWN_CODE, (await JoinByCode(elsewhere, wrong)).Code);

        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await JoinByCode(second, code)).Succeeded);
        Pump.Until(() => second.RoomName == host.RoomName, "seated once the minute is out");
    }
}

public sealed class FriendCodeInMemoryTests() : FriendCodeTests(new InMemoryDirectory());

public sealed class FriendCodeInRedisTests(RedisDirectory redis) : FriendCodeTests(redis), IClassFixture<RedisDirectory>;
