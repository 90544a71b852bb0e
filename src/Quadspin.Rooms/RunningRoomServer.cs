using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Metrics;
using Quadspin.Rooms.Stopping;

namespace Quadspin.Rooms;

/// <summary>A started room server: where it listens, what it holds, and how to stop it.</summary>
public sealed class RunningRoomServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IRoomDirectory directory;
    private readonly ConnectionCounter connections;
    private readonly MetricsEndpoint? metrics;

    internal RunningRoomServer(WebApplication app, MetricsEndpoint? metrics)
    {
        this.app = app;
        this.metrics = metrics;
        directory = app.Services.GetRequiredService<IRoomDirectory>();
        connections = app.Services.GetRequiredService<ConnectionCounter>();
        IServerAddressesFeature addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        Address = addresses.Addresses.First();
    }

    /// <summary>The address actually bound, e.g. http://127.0.0.1:41234.</summary>
    public string Address { get; }

    /// <summary>Where the scrape endpoint listens, e.g. http://127.0.0.1:41235; null when metrics are off.</summary>
    public string? MetricsAddress => metrics?.Address;

    public int ConnectionCount => connections.Count;

    public int RoomCount => directory.RoomCount;

    /// <summary>Lobbies (application identity and version pairs) that have rooms now.</summary>
    public int LobbyCount => directory.LobbyCount;

    /// <summary>A copy of every room as it is now.</summary>
    public IReadOnlyList<RoomSummary> GetRooms() => directory.GetRooms();

    /// <summary>
    /// What SIGTERM does before the stop: health 503 and newcomers turned away, then after the drain notice
    /// every player sent off (told to reconnect elsewhere when nodes share Redis). The server keeps running.
    /// </summary>
    public Task DrainAsync() => app.Services.GetRequiredService<NodeDrain>().DrainAsync();

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (metrics is not null)
        {
            await metrics.StopAsync(cancellationToken);
        }
        await app.StopAsync(cancellationToken);
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await StopAsync(timeout.Token);
        }
        finally
        {
            if (metrics is not null)
            {
                await metrics.DisposeAsync();
            }
            await app.DisposeAsync();
        }
    }
}
