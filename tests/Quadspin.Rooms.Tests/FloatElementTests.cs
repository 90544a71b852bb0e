using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// A float element as clients with one number type write it: JavaScript's MessagePack
/// writes 2.0 as the integer 2 and 0.5 as a double. Exact ones are relayed as 32-bit floats.
/// </summary>
public sealed class FloatElementTests(BystanderRoom bystanders) : IClassFixture<BystanderRoom>
{
    private const int KIND_FLOAT = (int)EventValueKind.Float;

    public static TheoryData<string, object, float?> Values => new()
    {
        { "a 32-bit float", 1.25f, 1.25f },
        { "an integer", 3, 3f },
        { "a negative integer", -7, -7f },
        { "the largest integer below which every one is exact", 16_777_216, 16_777_216f },
        { "an integer a float rounds", 16_777_217, null },
        { "a large integer a float holds", 1L << 40, 1099511627776f },
        { "a whole double", 2.0d, 2f },
        { "a double a float holds exactly", (double)-1.3f, -1.3f },
        { "a double a float does not hold", 0.1d, null },
        { "a double past a float's range", 1e300d, null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task AFloatElementIsRelayedAsTheExactFloatOrRefused(string what, object wireValue, float? relayed)
    {
        await using RawPeer sender = await RawPeer.ConnectAsync(bystanders.Server.Address);
        await using RawPeer receiver = await RawPeer.ConnectAsync(bystanders.Server.Address);
        await sender.CreateRoomAsync();
        await receiver.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);

        await sender.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new object[] { new object[] { KIND_FLOAT, wireValue } });
        await sender.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)2, Array.Empty<object>());

        Pump.Until(() => receiver.EventCodes.Contains((byte)2), "the event after");
        if (relayed is { } expected)
        {
            Assert.True(sender.Refusals.IsEmpty, what);
            (byte Code, EventValue[] Payload) received = Assert.Single(receiver.Payloads, e => e.Code == 1);
            EventValue element = Assert.Single(received.Payload);
            Assert.Equal(EventValueKind.Float, element.Kind);
            Assert.Equal(expected, element.FloatValue);
        }
        else
        {
            Assert.DoesNotContain(receiver.Payloads, e => e.Code == 1);
            Assert.Equal(ResultCodes.INVALID_PAYLOAD, sender.NextRefusal().Code);
            Assert.Equal(HubConnectionState.Connected, sender.Hub.State);
        }
        bystanders.AssertGameGoesOn();
    }
}
