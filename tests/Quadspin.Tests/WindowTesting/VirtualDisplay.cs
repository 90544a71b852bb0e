using System.Diagnostics;
using System.Net.Sockets;

namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// A virtual X display (Xvfb) for real game windows in tests. It takes the first free display
/// number, waits until it accepts connections and is shut down on dispose. Use it as a class
/// fixture; several game windows can share it (two side by side without overlapping).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const string SOCKET_FOLDER = "/tmp/.X11-unix";
    private const int FIRST_NUMBER = 40;
    private const int LAST_NUMBER = 400;

    // Room for two tall game windows side by side, wholly on screen (parts off screen may not be drawn).
    public const int WIDTH = 2560;
    public const int HEIGHT = 2048;

    private readonly Process server;
    private int windowsPlaced;

    public VirtualDisplay()
    {
        for (int n = FIRST_NUMBER; n <= LAST_NUMBER; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            Process? started = TryStart(n, WIDTH, HEIGHT);
            if (started is null)
            {
                continue;
            }

            server = started;
            Number = n;
            return;
        }
        throw new InvalidOperationException("No free X display number for Xvfb (is Xvfb installed?)");
    }

    public int Number { get; }

    /// <summary>The value of DISPLAY for programs that should show on this display.</summary>
    public string Name => $":{Number}";

    /// <summary>
    /// Where the next game window goes, so that windows do not cover one another: the left half,
    /// the right half, then round again.
    /// </summary>
    public (int X, int Y) NextWindowPlace()
    {
        int i = Interlocked.Increment(ref windowsPlaced) - 1;
        return (i % 2 * (WIDTH / 2), 0);
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        string socket = Path.Combine(SOCKET_FOLDER, $"X{n}");
        // A server that was killed leaves its lock behind: a lock whose process is gone is stale.
        if (File.Exists(lockFile) && LockedBy(lockFile) is int pid && !Directory.Exists($"/proc/{pid}"))
        {
            try
            {
                File.Delete(lockFile);
                File.Delete(socket);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
        return File.Exists(lockFile) || File.Exists(socket);
    }

    private static int? LockedBy(string lockFile)
    {
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Starts Xvfb on display n; null when it stops at once (another one won the number).</summary>
    private static Process? TryStart(int n, int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A bare server, as a player may have: it resets each time its last client leaves, which
        // the game's window must survive (its display probe leaves only once the window is open).
        foreach (string a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }

        Process p = Process.Start(info) ?? throw new InvalidOperationException("Could not start Xvfb");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            if (p.HasExited)
            {
                p.Dispose();
                return null;
            }
            // Another test run may have won the number at the same moment: its server then answers
            // while ours stops, and its display would vanish when that run ends. Only ours will do.
            if (Accepts(n) && OwnsLock(n, p))
            {
                return p;
            }

            Thread.Sleep(50);
        }
        p.Kill();
        p.Dispose();
        return null;
    }

    /// <summary>Whether the display's lock file names this server's process.</summary>
    private static bool OwnsLock(int n, Process p) => LockedBy($"/tmp/.X{n}-lock") == p.Id && !p.HasExited;

    private static bool Accepts(int n)
    {
        string path = Path.Combine(SOCKET_FOLDER, $"X{n}");
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
