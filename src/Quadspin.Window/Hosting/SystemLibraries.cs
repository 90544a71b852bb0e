using System.Runtime.InteropServices;

namespace Quadspin.Window.Hosting;

/// <summary>
/// The system libraries the window and the sound need, looked for before they are used, so a
/// machine without them gets one plain line instead of a crash or silence with no word. Only where
/// the libraries are loaded by these names (Linux and the BSDs).
/// </summary>
internal static class SystemLibraries
{
    // The window system loads the first of these it finds for OpenGL.
    private static readonly string[] OpenGl = ["libGLX.so.0", "libGL.so.1", "libGL.so"];
    private const string SOUND = "libasound.so.2";

    /// <summary>Why the window cannot draw, when no OpenGL library loads; null when one does.</summary>
    public static string? MissingOpenGl() =>
        Checked && !OpenGl.Any(CanLoad)
            ? "OpenGL is not installed (none of " + string.Join(", ", OpenGl) + " could be loaded); on Debian install libgl1"
            : null;

    /// <summary>Whether the sound library is there to open a sound device with.</summary>
    public static bool HasSound => !Checked || CanLoad(SOUND);

    private static bool Checked => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    // Left loaded: the window or the sound loads it again at once, and then pays nothing.
    private static bool CanLoad(string name) => NativeLibrary.TryLoad(name, out _);
}
