using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// Rejoin tokens and game identities go only to clients that ask for them on connecting: a client
/// that knows nothing of them is sent nothing it has no handler for.
/// </summary>
public abstract class RejoinOptInTests(DirectoryUnderTest directory)
{
    // Rooms shared through Redis outlive a node's restart and hand out no game identity.
    protected virtual bool IssuesGameIdentities => true;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TokensAndIdentitiesReachOnlyClientsThatAsked(bool asked)
    {
        await using RunningRoomServer server = await directory.StartAsync();
        await using RawPeer first = await RawPeer.ConnectAsync(server.Address, rejoins: asked);
        await using RawPeer second = await RawPeer.ConnectAsync(server.Address, rejoins: asked);
        int tokens = 0;
        foreach (RawPeer peer in new[] { first, second })
        {
            peer.Hub.On<string>(RoomHubNames.REJOIN_TOKEN_ISSUED, _ => Interlocked.Increment(ref tokens));
        }

        foreach (RawPeer peer in new[] { first, second })
        {
            Assert.True((await peer.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_OR_CREATE_ROOM, 2)).Succeeded);
        }
        Pump.Until(() => first.RoomName is not null && first.RoomName == second.RoomName, "the two paired");
        // Sent after whatever a join brings, so it arrives after it too.
        await second.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)7, new[] { EventValue.Of(1) });
        Pump.Until(() => !first.EventCodes.IsEmpty, "the event across");
        if (asked)
        {
            Pump.Until(() => Volatile.Read(ref tokens) == 2, "the tokens");
            if (IssuesGameIdentities)
            {
                Pump.Until(() => first.Game is not null && second.Game is not null, "the game's identity");
            }
        }
        else
        {
            Assert.Equal(0, Volatile.Read(ref tokens));
            Assert.Null(first.Game);
        }
    }
}

public sealed class RejoinOptInInMemoryTests() : RejoinOptInTests(new InMemoryDirectory());

public sealed class RejoinOptInInRedisTests(RedisDirectory redis) : RejoinOptInTests(redis), IClassFixture<RedisDirectory>
{
    protected override bool IssuesGameIdentities => false;
}
