using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Quadspin.Rooms.Metrics;

/// <summary>
/// The room service's counters, on one meter. Each count carries the node's tag (and its reason)
/// on the stack, so a count allocates nothing; with no listener it costs a check. The relayed
/// events, counted on every core at once, are kept apart and read at each scrape.
/// </summary>
internal sealed class RoomMetrics
{
    public const string METER = "Quadspin.Rooms";

    // Seconds: a Redis beside the node answers in well under a millisecond; a second is an outage.
    private static readonly double[] DirectoryBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5];

    private readonly KeyValuePair<string, object?> node;
    private readonly Counter<long> seated;
    private readonly StripedCount relayed = new();
    private readonly Counter<long> refusals;
    private readonly Counter<long> drops;
    private readonly Counter<long> heldSeats;
    private readonly Counter<long> rejoins;
    private readonly Counter<long> resumes;
    private readonly Counter<long> handshakeFailures;
    private readonly Histogram<double> directoryTime;
    private readonly Counter<long> directoryErrors;

    public RoomMetrics(IMeterFactory meters, string nodeName)
    {
        NodeName = nodeName;
        node = new KeyValuePair<string, object?>("node", nodeName);
        Meter = meters.Create(METER);
        seated = Meter.CreateCounter<long>("quadspin.rooms.players.seated", "{player}", "Players seated in a room, by join or create");
        Meter.CreateObservableCounter("quadspin.rooms.events.relayed", () => new Measurement<long>(relayed.Total, node), "{event}",
            "Events passed on to a room");
        refusals = Meter.CreateCounter<long>("quadspin.rooms.refusals", "{refusal}", "Connections and requests refused, by reason");
        drops = Meter.CreateCounter<long>("quadspin.rooms.drops", "{connection}", "Connections the server ended, by reason");
        heldSeats = Meter.CreateCounter<long>("quadspin.rooms.seats.held", "{seat}", "Seats held for a player whose line was lost");
        rejoins = Meter.CreateCounter<long>("quadspin.rooms.rejoins", "{player}", "Players back on a held seat");
        resumes = Meter.CreateCounter<long>("quadspin.rooms.games.resumed", "{player}", "Players back in a game whose room the server had forgotten");
        handshakeFailures = Meter.CreateCounter<long>("quadspin.rooms.handshake.failures", "{connection}",
            "Connections that sent no handshake in time or sent garbage, by reason");
        directoryTime = Meter.CreateHistogram<double>("quadspin.rooms.directory.duration", "s",
            "Round trip of a script or ping to the shared directory in Redis", tags: null,
            new InstrumentAdvice<double> { HistogramBucketBoundaries = DirectoryBuckets });
        directoryErrors = Meter.CreateCounter<long>("quadspin.rooms.directory.errors", "{error}",
            "Operations on the shared directory in Redis that failed");
    }

    /// <summary>The meter the gauges join, so every instrument is on one.</summary>
    public Meter Meter { get; }

    /// <summary>The node tag every measurement carries.</summary>
    public string NodeName { get; }

    public KeyValuePair<string, object?> NodeTag => node;

    public void Seated() => seated.Add(1, node);

    public void Relayed() => relayed.Add();

    public void Refused(string reason) => refusals.Add(1, node, Reason(reason));

    public void Dropped(string reason) => drops.Add(1, node, Reason(reason));

    public void SeatHeld() => heldSeats.Add(1, node);

    public void Rejoined() => rejoins.Add(1, node);

    public void Resumed() => resumes.Add(1, node);

    public void HandshakeFailed(string reason) => handshakeFailures.Add(1, node, Reason(reason));

    /// <summary>A directory call that began at <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp) has answered.</summary>
    public void DirectoryAnswered(long started) => directoryTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, node);

    public void DirectoryFailed() => directoryErrors.Add(1, node);

    private static KeyValuePair<string, object?> Reason(string reason) => new("reason", reason);
}
