using System.Text.Json;
using System.Text.Json.Serialization;
using Quadspin.Window;

namespace Quadspin.Desktop;

/// <summary>window.json's reader and writer, made when the game is built so the start needs no reflection.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
