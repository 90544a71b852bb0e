using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quadspin.StartBench;

/// <summary>
/// One program run under /usr/bin/time -v: how long after it was started its first frame was
/// shown, its peak resident memory and its exit code. The bare window says when its first frame
/// was shown once it has closed; the game writes it to its log, and is then asked to close as a
/// player closes it (SIGTERM), so that it starts as a player's start does, without arguments.
/// </summary>
internal readonly partial record struct TimedRun(double FirstFrameMs, double PeakMiB, int ExitCode, string Said)
{
    private const string PEAK = "Maximum resident set size (kbytes):";
    private const string GAME_FIRST_FRAME = "Debug: First frame shown";
    private const string LOG_STAMP = "yyyy-MM-dd HH:mm:ss.fff";
    private const int SIGTERM = 15;
    private static readonly TimeSpan LONGEST_START = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="command"/>; <paramref name="gameLog"/> is the game's log file, null for the bare window.</summary>
    public static TimedRun Of(IReadOnlyList<string> command, IReadOnlyDictionary<string, string> environment, string? gameLog)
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

        long logFrom = gameLog is not null && File.Exists(gameLog) ? new FileInfo(gameLog).Length : 0;
        DateTime began = DateTime.UtcNow;
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errorOutput = p.StandardError.ReadToEndAsync();
        double firstFrame = gameLog is null ? double.NaN : GameFirstFrame(p, gameLog, logFrom, began);
        p.WaitForExit();
        string errors = errorOutput.Result;
        if (gameLog is null)
        {
            firstFrame = BareFirstFrame(output.Result, began);
        }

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
        int exitCode = p.ExitCode == 0 && double.IsNaN(firstFrame) ? -1 : p.ExitCode;
        return new TimedRun(firstFrame, peak, exitCode, said);
    }

    private static double BareFirstFrame(string output, DateTime began)
    {
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith(BareWindow.FIRST_FRAME, StringComparison.Ordinal)
                && long.TryParse(line[BareWindow.FIRST_FRAME.Length..].Trim(), CultureInfo.InvariantCulture, out long ticks))
            {
                return (ticks - began.Ticks) / (double)TimeSpan.TicksPerMillisecond;
            }
        }
        return double.NaN;
    }

    // Watches the game's log for its first frame, then asks it to close; NaN when it never came.
    private static double GameFirstFrame(Process time, string log, long from, DateTime began)
    {
        var waited = Stopwatch.StartNew();
        string seen = "";
        while (waited.Elapsed < LONGEST_START && !time.HasExited)
        {
            seen += ReadFrom(log, ref from);
            int at = seen.IndexOf(GAME_FIRST_FRAME, StringComparison.Ordinal);
            if (at >= 0)
            {
                int lineStart = seen.LastIndexOf('\n', at) + 1;
                var stamp = DateTime.ParseExact(seen.AsSpan(lineStart, LOG_STAMP.Length), LOG_STAMP, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                AskToClose(time);
                return (stamp - began).TotalMilliseconds;
            }
            Thread.Sleep(1);
        }
        AskToClose(time);
        return double.NaN;
    }

    private static string ReadFrom(string path, ref long from)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < from)
            {
                // The log was rotated: it starts again.
                from = 0;
            }
            file.Position = from;
            using var reader = new StreamReader(file);
            string text = reader.ReadToEnd();
            from = file.Length;
            return text;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }

    // The game is the child of /usr/bin/time, which would not pass a signal on.
    private static void AskToClose(Process time)
    {
        string children = $"/proc/{time.Id}/task/{time.Id}/children";
        var waited = Stopwatch.StartNew();
        while (!time.HasExited && waited.Elapsed < LONGEST_START)
        {
            string[] ids = File.Exists(children) ? File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
            if (ids.Length > 0)
            {
                foreach (string id in ids)
                {
                    _ = Kill(int.Parse(id, CultureInfo.InvariantCulture), SIGTERM);
                }
                return;
            }
            Thread.Sleep(1);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
