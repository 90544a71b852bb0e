using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quadspin.Engine.Logging;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// raylib's own messages go to the game's log file at their level, not to the console. It also
/// watches for the window system failing to start: the display can refuse its connection moments
/// after the display probe got one, and this raylib then sets up drawing without OpenGL and
/// crashes the process, so the program ends first with the usual message and exit code 1.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string WINDOW_SYSTEM_FAILED = "GLFW: Failed to initialize GLFW";

    private static Action<LogLevel, string>? target;

    public static void SendTo(Action<LogLevel, string>? sink)
    {
        target = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Receive);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            target?.Invoke(LevelOf((TraceLogLevel)level), "raylib: " + message);
            if (message == WINDOW_SYSTEM_FAILED)
            {
                Console.Error.WriteLine("The window could not be opened (is there a display?)");
                Environment.Exit(1);
            }
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code; a lost log line is the lesser harm.
        }
    }

    private static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
