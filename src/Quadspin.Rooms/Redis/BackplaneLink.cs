using StackExchange.Redis;

namespace Quadspin.Rooms.Redis;

/// <summary>
/// The connection SignalR's Redis backplane made, kept so the node's health can tell whether events
/// can cross to other nodes as well as whether rooms can be read.
/// </summary>
internal sealed class BackplaneLink
{
    private volatile IConnectionMultiplexer? connection;

    public bool IsConnected => connection?.IsConnected == true;

    public async Task<IConnectionMultiplexer> ConnectAsync(ConfigurationOptions configuration, TextWriter log)
    {
        IConnectionMultiplexer made = await ConnectionMultiplexer.ConnectAsync(configuration, log);
        connection = made;
        return made;
    }
}
