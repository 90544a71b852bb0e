using System.Runtime.InteropServices;

namespace Quadspin.RoomLoad;

/// <summary>Prints what the figures were measured on, and how busy the shared machine was.</summary>
internal static class MachineReport
{
    private const string POOL_SETTING = "DOTNET_SYSTEM_BUFFERS_SHAREDARRAYPOOL_MAXARRAYSPERPARTITION";

    public static void Print()
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}, server GC {System.Runtime.GCSettings.IsServerGC}, GC adaptation mode {AppContext.GetData("System.GC.DynamicAdaptationMode") ?? "default"}");
        Console.WriteLine($"shared array pool: {Environment.GetEnvironmentVariable(POOL_SETTING) ?? "32 (default)"} arrays per partition; {LoadAverage()}");
    }

    /// <summary>The kernel's 1, 5 and 15 minute load averages, where it tells them.</summary>
    public static string LoadAverage()
    {
        try
        {
            string[] fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {fields[0]}, {fields[1]}, {fields[2]}";
        }
        catch (IOException)
        {
            return "load average unknown";
        }
    }
}
