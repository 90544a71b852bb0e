using System.Diagnostics;
using Quadspin.Rooms;

namespace Quadspin.RoomLoad;

/// <summary>Starts this same tool as a child process in a worker mode, talking to it by lines.</summary>
internal static class WorkerProcess
{
    public static Process Start(string mode, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Players stand for other machines: how a node finishes its sockets is the node's alone.
        start.Environment.Remove(SocketCompletions.INLINE_VARIABLE);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(WorkerProcess).Assembly.Location);
        }
        start.ArgumentList.Add(mode);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return Process.Start(start)!;
    }

    /// <summary>Asks a worker to stop, and ends it if it does not within ten seconds.</summary>
    public static void Stop(Process worker)
    {
        try
        {
            worker.StandardInput.WriteLine("stop");
            if (!worker.WaitForExit(10_000))
            {
                worker.Kill();
            }
        }
        catch (Exception gone) when (gone is InvalidOperationException or IOException)
        {
            // Already gone.
        }
        worker.Dispose();
    }
}
