using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Lobbies;

namespace Quadspin.Rooms;

/// <summary>A started room server: where it listens, what it holds, and how to stop it.</summary>
public sealed class RunningRoomServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IRoomDirectory directory;
    private readonly ConnectionCounter connections;

    internal RunningRoomServer(WebApplication app)
    {
        this.app = app;
        directory = app.Services.GetRequiredService<IRoomDirectory>();
        connections = app.Services.GetRequiredService<ConnectionCounter>();
        IServerAddressesFeature addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        Address = addresses.Addresses.First();
    }

    /// <summary>The address actually bound, e.g. http://127.0.0.1:41234.</summary>
    public string Address { get; }

    public int ConnectionCount => connections.Count;

    public int RoomCount => directory.RoomCount;

    /// <summary>Lobbies (application identity and version pairs) that have rooms now.</summary>
    public int LobbyCount => directory.LobbyCount;

    /// <summary>A copy of every room as it is now.</summary>
    public IReadOnlyList<RoomSummary> GetRooms() => directory.GetRooms();

    public Task StopAsync(CancellationToken cancellationToken = default) => app.StopAsync(cancellationToken);

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await app.StopAsync(timeout.Token);
        }
        finally
        {
            await app.DisposeAsync();
        }
    }
}
