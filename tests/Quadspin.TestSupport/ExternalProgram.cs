using System.Diagnostics;

namespace Quadspin.TestSupport;

/// <summary>Finds and runs the servers the tests start as processes of their own (Redis, the load balancer).</summary>
public static class ExternalProgram
{
    private static readonly string[] SystemFolders = ["/usr/local/sbin", "/usr/local/bin", "/usr/sbin", "/usr/bin", "/sbin", "/bin"];

    /// <summary>The full path of a program, looked for on PATH and then where the system's packages put it.</summary>
    public static string Find(string name)
    {
        string[] onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in onPath.Concat(SystemFolders))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"{name} is not installed; scripts/test.sh installs it");
    }

    /// <summary>Starts a program with its output drained into a log, so a full pipe never stalls it.</summary>
    public static Process Start(string path, IEnumerable<string> arguments, List<string> output, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Note(output, line.Data);
        process.ErrorDataReceived += (_, line) => Note(output, line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Ends the process by its id at once, as a crash or an operator's kill would, and waits until it is gone.</summary>
    public static void Kill(Process? process)
    {
        if (process is null)
        {
            return;
        }
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    /// <summary>
    /// Asks the process by its id to stop (SIGTERM, as an orchestrator's rolling restart does) and waits
    /// for it to exit; true when it did within the wait. It is killed outright after a wait in vain.
    /// </summary>
    public static bool Terminate(Process process, TimeSpan wait)
    {
        using (var signal = Process.Start(Find("kill"), ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            signal.WaitForExit();
        }
        bool exited = process.WaitForExit(wait);
        Kill(process);
        return exited;
    }

    public static string Describe(List<string> output)
    {
        lock (output)
        {
            return string.Join(Environment.NewLine, output.TakeLast(20));
        }
    }

    private static void Note(List<string> output, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.Add(line);
        }
    }
}
