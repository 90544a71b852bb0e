/*
 * Starts a tool without a shell, waits for it within a time limit and returns its exit code with
 * both outputs. A non-zero exit code is returned for the caller to judge, while a timeout kills
 * the process tree and throws.
 */
using System.Diagnostics;

namespace Quadspin.Tests.WindowTesting;

/// <summary>Runs a short command-line tool (xdotool and the like) and gives its output.</summary>
internal static class ToolRunner
{
    public static (int ExitCode, string Stdout, string Stderr) Run(string tool, IEnumerable<string> args,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach ((string? key, string? value) in environment ?? new Dictionary<string, string>())
        {
            // Adds to the inherited environment, replacing a variable of the same name.
            info.Environment[key] = value;
        }

        using Process p = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {tool}");
        // Both reads start before the wait, since a tool that fills an unread pipe would block and
        // never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', info.ArgumentList)} did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
