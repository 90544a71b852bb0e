using System.Text.Json;
using Quadspin.Window;

namespace Quadspin.Desktop;

/// <summary>
/// The window's last size, place and full-screen state, kept in window.json beside the other
/// settings. A missing, damaged or unlikely file is simply not used: the window then fits the screen.
/// </summary>
internal static class WindowPlacementFile
{
    private const int LARGEST = 100_000;

    public static WindowPlacement? Read(string path)
    {
        try
        {
            WindowPlacement? p = File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement) : null;
            return p is { Width: > 0 and < LARGEST, Height: > 0 and < LARGEST, X: > -LARGEST and < LARGEST, Y: > -LARGEST and < LARGEST } ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement; gives the reason when it could not.</summary>
    public static string? Write(string path, WindowPlacement placement)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + ".new";
            File.WriteAllText(temporary, JsonSerializer.Serialize(placement, WindowPlacementJson.Default.WindowPlacement));
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
