using System.Diagnostics;
using System.Globalization;

namespace Quadspin.StartBench;

/// <summary>One program run under /usr/bin/time -v: its wall time, peak resident memory and exit code.</summary>
internal readonly record struct TimedRun(double WallMs, double PeakMiB, int ExitCode, string Said)
{
    private const string PEAK = "Maximum resident set size (kbytes):";

    public static TimedRun Of(IReadOnlyList<string> command, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-v");
        foreach (string part in command)
        {
            start.ArgumentList.Add(part);
        }
        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        long began = Stopwatch.GetTimestamp();
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        _ = output.Result;
        double peak = 0;
        // What the program itself wrote to its error output comes before the timing report.
        string said = errors.Split("\tCommand being timed:")[0].Trim();
        foreach (string line in errors.Split('\n'))
        {
            string t = line.Trim();
            if (t.StartsWith(PEAK, StringComparison.Ordinal))
            {
                peak = double.Parse(t[PEAK.Length..], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        return new TimedRun(wall, peak, p.ExitCode, said);
    }
}
