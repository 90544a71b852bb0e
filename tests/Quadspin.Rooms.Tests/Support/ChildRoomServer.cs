using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// The standalone room server in a process of its own, started with a low limit on open
/// files, so a test can flood it to that limit and watch it from outside.
/// </summary>
internal sealed partial class ChildRoomServer : IDisposable
{
    private readonly Process process;

    private ChildRoomServer(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }

    public bool HasExited => process.HasExited;

    public static async Task<ChildRoomServer> StartAsync(int openFileLimit, params string[] settings)
    {
        string server = typeof(RunningRoomServer).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in (string[])["-c", $"ulimit -n {openFileLimit} && exec \"$0\" \"$@\"", dotnet, server,
                     "--urls", "http://127.0.0.1:0", "--Rooms:MinimumLogLevel=Warning", .. settings])
        {
            start.ArgumentList.Add(argument);
        }
        Process process = Process.Start(start)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not null && ListeningLine().Match(line.Data) is { Success: true } match)
            {
                listening.TrySetResult(match.Groups[1].Value);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ChildRoomServer(process, await listening.Task.WaitAsync(Pump.Deadline));
        }
        catch
        {
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    /// <summary>The process's resident memory now, from the kernel.</summary>
    public long ResidentBytes()
    {
        foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
            }
        }
        return 0;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
