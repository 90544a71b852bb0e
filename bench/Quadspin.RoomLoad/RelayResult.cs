namespace Quadspin.RoomLoad;

/// <summary>What one relay run measured.</summary>
internal sealed record RelayResult(LatencySummary Latency, double EventsPerSecond, TimeSpan Matchmaking);
