using System.Diagnostics.Metrics;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Lobbies;

namespace Quadspin.Rooms.Metrics;

/// <summary>What the node holds now, read only when a scrape asks.</summary>
internal static class RoomGauges
{
    public static void Observe(RoomMetrics metrics, ConnectionCounter connections, IRoomDirectory directory)
    {
        KeyValuePair<string, object?> node = metrics.NodeTag;
        Meter meter = metrics.Meter;
        meter.CreateObservableGauge("quadspin.rooms.connections", () => new Measurement<long>(connections.Count, node),
            "{connection}", "Hub connections open now, those still saying hello too");
        meter.CreateObservableGauge("quadspin.rooms.rooms", () => new Measurement<long>(directory.RoomCount, node),
            "{room}", "Rooms now: all of them in memory, those with a player on this node in Redis");
        meter.CreateObservableGauge("quadspin.rooms.lobbies", () => new Measurement<long>(directory.LobbyCount, node),
            "{lobby}", "Lobbies (application identity and version) with rooms now");
    }
}
