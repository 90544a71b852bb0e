namespace Quadspin.RoomLoad;

/// <summary>What one relay run measured; the server's own counters when the players ran in a child process.</summary>
internal sealed record RelayResult(ClientResult Clients, RuntimeReport? ServerRuntime);
