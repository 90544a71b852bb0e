using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>Requests past a connection's rate: refused to the caller alone, the way each kind of request is answered.</summary>
public sealed class RequestRateTests
{
    private const int BURST = 3;

    [Fact]
    public async Task RequestsPastTheRateAreRefusedToTheCallerWhoStaysConnected()
    {
        // No refill: the burst is all a connection ever gets, so the count is exact however slow the machine.
        await using RunningRoomServer server = await TestServers.StartAsync(options =>
        {
            options.RequestsPerSecond = 0;
            options.RequestBurst = BURST;
        });
        await using RawPeer sender = await RawPeer.ConnectAsync(server.Address);
        await using RawPeer receiver = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.OK, (await sender.CreateRoomAsync()).Code);
        Assert.Equal(ResultCodes.OK, (await receiver.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Code);

        // The create took one request; two events pass, the next three are refused.
        for (byte code = 1; code <= 5; code++)
        {
            await sender.Hub.SendAsync(RoomHubNames.RAISE_EVENT, code, new[] { EventValue.Of(code) });
        }
        OperationResult answer = await sender.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);

        Assert.Equal(ResultCodes.RATE_LIMITED, answer.Code);
        Pump.Until(() => sender.Refusals.Count == 3, "a refusal for each event past the rate");
        Assert.All(sender.Refusals, refusal => Assert.Equal(ResultCodes.RATE_LIMITED, refusal.Code));
        Pump.Until(() => receiver.EventCodes.Count == 2, "the events within the rate");
        Assert.Equal([(byte)1, (byte)2], receiver.EventCodes);
        Assert.Empty(receiver.Refusals);
        Assert.Equal(HubConnectionState.Connected, sender.Hub.State);
    }
}
