using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quadspin.Game.Settings;

/// <summary>preferences.json's reader and writer, made when the game is built so the start needs no reflection.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, WriteIndented = true)]
[JsonSerializable(typeof(PreferenceValues))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
