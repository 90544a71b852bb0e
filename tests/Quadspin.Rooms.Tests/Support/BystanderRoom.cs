using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>A server with a game going on in one room, to show that trouble elsewhere never reaches it.</summary>
public sealed class BystanderRoom : IAsyncLifetime
{
    private byte nextCode;
    private Player? host;
    private Player? guest;

    public RunningRoomServer Server { get; private set; } = null!;

    public string RoomName => host!.Client.CurrentRoom!.Name;

    internal Player Host => host!;

    internal Player Guest => guest!;

    public async Task InitializeAsync()
    {
        Server = await TestServers.StartAsync();
        host = Player.Connect(Server.Address).FindMatch();
        guest = Player.Connect(Server.Address).FindMatch();
        Pump.Until(() => host.Client.CurrentRoom!.PlayerCount == 2, "bystanders seated", host.Client, guest.Client);
    }

    /// <summary>Both bystanders still connected, still in their room, and their events still flow both ways.</summary>
    public void AssertGameGoesOn()
    {
        byte code = ++nextCode;
        Assert.True(host!.Client.RaiseEvent(code, [1, 2f, "host"]));
        Assert.True(guest!.Client.RaiseEvent(code, [3, 4f, "guest"]));
        Pump.Until(() => guest.Events.Any(e => e.Code == code) && host.Events.Any(e => e.Code == code),
            "bystanders' events", host.Client, guest.Client);
        Assert.True(host.Client.IsConnected && guest.Client.IsConnected);
        Assert.Equal(2, host.Client.CurrentRoom!.PlayerCount);
        Assert.Empty(host.Refusals);
        Assert.Empty(guest.Refusals);
    }

    public async Task DisposeAsync()
    {
        host?.Dispose();
        guest?.Dispose();
        await Server.DisposeAsync();
    }
}
