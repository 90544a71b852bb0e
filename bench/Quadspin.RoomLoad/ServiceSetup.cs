namespace Quadspin.RoomLoad;

/// <summary>
/// How the room service of one run is laid out: its directory (in memory, or in Redis at this
/// connection string) and how many nodes; creators go to the first node, joiners to the last.
/// Its players use the hub client, or with Wire speak the wire protocol themselves.
/// </summary>
internal sealed record ServiceSetup(string Name, string? Redis, int Nodes, bool Wire = false)
{
    public static ServiceSetup InMemory { get; } = new("room service, memory, 1 node ", null, 1);

    public static ServiceSetup InMemoryWire { get; } = new("room service, memory, wire players", null, 1, Wire: true);

    public static ServiceSetup RedisOneNode(string redis) => new("room service, Redis, 1 node  ", redis, 1);

    public static ServiceSetup RedisNodes(string redis, int nodes) => new($"room service, Redis, {nodes} nodes", redis, nodes);
}
