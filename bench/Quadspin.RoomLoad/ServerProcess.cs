using System.Diagnostics;
using Quadspin.TestSupport;

namespace Quadspin.RoomLoad;

/// <summary>
/// A server of the side-by-side run in a process of its own on a free loopback port: its CPU
/// time and resident memory read from /proc, the memory's peak sampled while a phase runs.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private const string READY = "LISTENING";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(20);
    private readonly Process process;
    private CancellationTokenSource? sampling;
    private Task<long>? peak;

    private ServerProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts a program that prints a line containing LISTENING once it listens; its other output is dropped.</summary>
    /// <param name="arguments">Each may hold {port}, the port it is to listen on.</param>
    public static async Task<ServerProcess> StartAsync(string program, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        int port = LoopbackPort.Free();
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument.Replace("{port}", port.ToString(), StringComparison.Ordinal));
        }
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        Process process = Process.Start(start)!;
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains(READY, StringComparison.OrdinalIgnoreCase) == true)
            {
                listening.TrySetResult();
            }
        };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                lock (errors)
                {
                    errors.Add(text);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Task exited = process.WaitForExitAsync();
        if (await Task.WhenAny(listening.Task, exited, Task.Delay(StartLimit)) != listening.Task)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not start listening: {string.Join(" / ", errors.TakeLast(5))}");
        }
        return new ServerProcess(process, $"http://127.0.0.1:{port}");
    }

    /// <summary>The server's user and system CPU time so far, in seconds.</summary>
    public double CpuSeconds() => ProcessUsage.CpuSeconds(process.Id);

    /// <summary>The server's resident memory now, in bytes.</summary>
    public long ResidentBytes() => ProcessUsage.ResidentBytes(process.Id);

    /// <summary>Starts sampling the resident memory for a phase's peak.</summary>
    public void BeginPeak()
    {
        sampling = new CancellationTokenSource();
        CancellationToken stop = sampling.Token;
        peak = Task.Run(async () =>
        {
            long highest = ResidentBytes();
            using var timer = new PeriodicTimer(SampleEvery);
            try
            {
                while (await timer.WaitForNextTickAsync(stop))
                {
                    highest = Math.Max(highest, ResidentBytes());
                }
            }
            catch (OperationCanceledException)
            {
                // The phase is over.
            }
            return Math.Max(highest, ResidentBytes());
        });
    }

    /// <summary>The highest resident memory seen since <see cref="BeginPeak"/>, in bytes.</summary>
    public async Task<long> EndPeakAsync()
    {
        sampling!.Cancel();
        long highest = await peak!;
        sampling.Dispose();
        return highest;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            process.StandardInput.Close();
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (Exception gone) when (gone is InvalidOperationException or TimeoutException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
