namespace Quadspin.RoomLoad;

/// <summary>How big one relay run is and how fast its players answer.</summary>
internal sealed record RelayShape(int Rooms, int EventsPerRoom, int ThinkMs, TimeSpan Limit);
