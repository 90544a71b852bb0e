using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quadspin.Engine.Logging;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>raylib's own messages go to the game's log file at their level, not to the console.</summary>
internal static unsafe class RaylibLog
{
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
