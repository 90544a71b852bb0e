using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>A player of the room service in a relay run: seated in a room, then answering each move with the next.</summary>
internal interface IServicePlayer : IAsyncDisposable
{
    LatencyLog Latencies { get; }

    RelayGame Game { get; }

    Task<OperationResult> CreateRoomAsync();

    Task<OperationResult> JoinRandomRoomAsync();

    Task StartAsync();
}
