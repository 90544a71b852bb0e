namespace Quadspin.Rooms.Lobbies;

/// <summary>Players meet only players of the same application and version.</summary>
public readonly record struct LobbyKey(string AppId, string AppVersion);
