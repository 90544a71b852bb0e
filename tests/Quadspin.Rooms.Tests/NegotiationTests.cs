using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// A client that asks for a connection first and comes back with its id goes the framework's way to
/// the hub, one that opens its WebSocket at once goes straight there: they share rooms all the same.
/// </summary>
public sealed class NegotiationTests
{
    public static TheoryData<bool, bool> Pairs => new()
    {
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public async Task ClientsThatNegotiateFirstPlayWithThoseThatDoNot(bool creatorNegotiates, bool joinerNegotiates)
    {
        await using RunningRoomServer server = await TestServers.StartAsync();
        await using RawPeer creator = await RawPeer.ConnectAsync(server.Address, negotiates: creatorNegotiates);
        RawPeer joiner = await RawPeer.ConnectAsync(server.Address, negotiates: joinerNegotiates);
        await creator.CreateRoomAsync();
        Assert.True((await joiner.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Succeeded);

        await creator.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, Array.Empty<object>());
        await joiner.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)2, Array.Empty<object>());
        Pump.Until(() => joiner.EventCodes.Contains((byte)1) && creator.EventCodes.Contains((byte)2), "an event each way");
        await joiner.DisposeAsync();

        // Its seat is held for its return, as for any line that ends.
        Pump.Until(() => creator.Heard.Contains($"{RoomHubNames.PLAYER_AWAY} 2"), "the joiner's leave");
        Pump.Until(() => server.ConnectionCount == 1, "the joiner's line closed");
        Assert.Equal(HubConnectionState.Connected, creator.Hub.State);
    }
}
