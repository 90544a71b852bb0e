using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quadspin.Window;

/// <summary>
/// Watches raylib's log while the window opens. When the window system cannot reach the display
/// (it can refuse a connection moments after the display probe got one), raylib of this version
/// goes on to set up drawing without OpenGL and crashes the process. Seeing the window system's
/// failure in the log, the guard ends the program first with the usual message and exit code 1.
/// </summary>
internal static unsafe partial class WindowStartGuard
{
    private const string GLFW_FAILED = "GLFW: Failed to initialize GLFW";
    private const int LOG_WARNING = 4;

    /// <summary>Watches the log until disposed; raylib's own logging comes back then.</summary>
    public static IDisposable Watch()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Restore(false);
        }

        Raylib.SetTraceLogCallback(&OnLog);
        return new Restore(true);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        if (level < LOG_WARNING)
        {
            return;
        }

        const int SIZE = 512;
        byte* text = stackalloc byte[SIZE];
        int written = vsnprintf(text, SIZE, format, args);
        string message = written > 0 ? Marshal.PtrToStringUTF8((IntPtr)text) ?? "" : "";
        Console.Out.WriteLine((level == LOG_WARNING ? "WARNING: " : "ERROR: ") + message);
        if (message == GLFW_FAILED)
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?)");
            Environment.Exit(1);
        }
    }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private sealed class Restore(bool installed) : IDisposable
    {
        public void Dispose()
        {
            if (installed)
            {
                Raylib.SetTraceLogCallback(null);
            }
        }
    }
}
