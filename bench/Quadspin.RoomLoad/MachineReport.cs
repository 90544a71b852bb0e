using System.Runtime.InteropServices;

namespace Quadspin.RoomLoad;

/// <summary>Prints what the figures were measured on.</summary>
internal static class MachineReport
{
    public static void Print()
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}, server GC {System.Runtime.GCSettings.IsServerGC}, GC adaptation mode {AppContext.GetData("System.GC.DynamicAdaptationMode") ?? "default"}");
    }
}
