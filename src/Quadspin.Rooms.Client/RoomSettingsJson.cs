using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quadspin.Rooms.Client;

/// <summary>rooms.json's reader and writer, made when the game is built so the start needs no reflection.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, WriteIndented = true)]
[JsonSerializable(typeof(RoomSettingsFile))]
internal sealed partial class RoomSettingsJson : JsonSerializerContext;
