using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public sealed class ConnectionCapTests
{
    [Fact]
    public async Task OneAddressAtItsCapLeavesRoomForEveryoneElse()
    {
        const int CAP = 4;
        await using RunningRoomServer server = await TestServers.StartAsync(options => options.MaxConnectionsPerAddress = CAP);
        var holders = new List<RawPeer>();
        try
        {
            for (int i = 0; i < CAP; i++)
            {
                holders.Add(await RawPeer.ConnectAsync(server.Address));
            }

            await Assert.ThrowsAnyAsync<Exception>(() => RawPeer.ConnectAsync(server.Address));
            await using RawPeer newcomer = await RawPeer.ConnectAsync(server.Address, from: IPAddress.Parse("127.0.0.2"));

            Assert.Equal(ResultCodes.OK, (await newcomer.CreateRoomAsync()).Code);
            Assert.Equal(ResultCodes.OK, (await holders[0].Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Code);
            Assert.Equal(CAP + 1, server.ConnectionCount);
        }
        finally
        {
            foreach (RawPeer holder in holders)
            {
                await holder.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task AnAddressThatLetGoMayConnectAgain()
    {
        await using RunningRoomServer server = await TestServers.StartAsync(options => options.MaxConnectionsPerAddress = 1);
        await (await RawPeer.ConnectAsync(server.Address)).DisposeAsync();

        Pump.Until(() => server.ConnectionCount == 0, "the first connection gone");
        await using RawPeer again = await WithRetries(() => RawPeer.ConnectAsync(server.Address));

        Assert.Equal(1, server.ConnectionCount);
    }

    public static TheoryData<string?, bool> Origins => new()
    {
        { null, true },
        { "http://localhost:7000", true },
        { "http://LOCALHOST:7000", true },
        { "http://localhost:7001", false },
        { "null", false },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public async Task AnUpgradeFromABrowserPageIsRefusedUnlessItsOriginIsListed(string? origin, bool accepted)
    {
        await using RunningRoomServer server = await TestServers.StartAsync(options => options.AllowedOrigins = ["http://localhost:7000"]);
        using var socket = new ClientWebSocket();
        if (origin is not null)
        {
            socket.Options.SetRequestHeader("Origin", origin);
        }
        Uri address = new UriBuilder(RoomHubNames.HubUri(server.Address, "quadspin", "1")) { Scheme = "ws" }.Uri;

        Exception? failure = await Record.ExceptionAsync(() => socket.ConnectAsync(address, CancellationToken.None));

        Assert.Equal(accepted, failure is null);
        Assert.Equal(accepted, socket.State == WebSocketState.Open);
    }

    /// <summary>The server lets an address go once the socket has closed on its side, a moment after the client's.</summary>
    private static async Task<RawPeer> WithRetries(Func<Task<RawPeer>> connect)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await connect();
            }
            catch (Exception) when (attempt < 50)
            {
                await Task.Delay(100);
            }
        }
    }
}
