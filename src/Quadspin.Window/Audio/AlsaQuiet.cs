using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quadspin.Window.Audio;

/// <summary>
/// The ALSA sound library prints every failure to stderr as it looks for a device (dozens of
/// lines on a machine without one). The game says once that it plays without sound, so ALSA's
/// own messages are silenced. Nothing happens where the library is not there.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private const string ALSA = "libasound.so.2";

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    // ALSA's handler takes a format and its arguments; they are all ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport(ALSA)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
