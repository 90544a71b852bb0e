using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Metrics;
using StackExchange.Redis;

namespace Quadspin.Rooms.Redis;

/// <summary>
/// Keeps this node's short-lived key fresh and takes over the seats of nodes whose key ran out, one
/// dead node at a time under a short lock: they become held seats, so their players come back through
/// any live node and their opponents hear that they are away, not gone.
/// </summary>
internal sealed class NodeLiveness(RedisNode node, RedisRoomDirectory directory, RoomServerOptions options, RoomMetrics metrics,
    ILogger<NodeLiveness> logger)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var beat = new PeriodicTimer(options.NodeHeartbeatInterval);
        do
        {
            try
            {
                await BeatAsync();
            }
            catch (Exception unreachable) when (unreachable is RedisException or TimeoutException)
            {
                // Redis is away; the next beat tries again.
                metrics.DirectoryFailed();
            }
        }
        while (await beat.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        try
        {
            await node.Database.KeyDeleteAsync(node.Keys.Alive(node.Id));
        }
        catch (Exception unreachable) when (unreachable is RedisException or TimeoutException)
        {
            // The key runs out by itself.
        }
    }

    private async Task BeatAsync()
    {
        IDatabase database = node.Database;
        await database.StringSetAsync(node.Keys.Alive(node.Id), "", options.NodeLifetime);
        await database.SetAddAsync(node.Keys.Nodes, node.Id);
        await directory.ReleaseLeftoversAsync();
        foreach (RedisValue other in await database.SetMembersAsync(node.Keys.Nodes))
        {
            string id = (string)other!;
            if (id == node.Id || await database.KeyExistsAsync(node.Keys.Alive(id)))
            {
                continue;
            }
            string release = node.Keys.Release(id);
            if (!await database.StringSetAsync(release, node.Id, TimeSpan.FromSeconds(10), When.NotExists))
            {
                continue;
            }
            try
            {
                int seats = await directory.AdoptNodeAsync(id);
                await database.SetRemoveAsync(node.Keys.Nodes, id);
                if (seats > 0)
                {
                    RedisLog.NodeAdopted(logger, id, seats);
                }
            }
            finally
            {
                await database.KeyDeleteAsync(release);
            }
        }
    }
}
