using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// The real game running in its own window on a virtual display, with a settings folder of its
/// own and its debug log on. Clicks go to window pixels through xdotool; tests wait for what the
/// game announces in that log ("scene loaded 2", "turn settled Places3", "sound played Piece").
/// Disposing kills the game if it still runs.
/// </summary>
public sealed class GameWindow : IDisposable
{
    // As a player holds the button: long enough for the game to see it down in one frame and up in a later one.
    private const string BUTTON_HOLD_SECONDS = "0.2";
    // The pointer rests over the point before the press, so the game sees where it is first.
    private const string HOVER_SECONDS = "0.1";
    private static readonly TimeSpan Hover = TimeSpan.FromSeconds(0.1);
    private const string ANNOUNCEMENT = "Debug: ";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly List<string> announcements = new();
    private readonly Dictionary<string, string> xEnvironment;
    private readonly (int X, int Y) place;
    private readonly SettingsFolder? settings;
    private string? windowId;
    private int announcementsSeen;

    private GameWindow(Process process, VirtualDisplay display, SettingsFolder? settings)
    {
        this.process = process;
        this.settings = settings;
        xEnvironment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        place = display.NextWindowPlace();
    }

    public int ProcessId => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>What the game has printed so far.</summary>
    public string Stdout
    {
        get
        {
            lock (stdout)
            {
                return stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    /// <summary>
    /// Starts the game with command-line <paramref name="args"/> on <paramref name="display"/>, with
    /// extra environment variables (such as those of an <see cref="AudioCapture"/>). The program is
    /// the built game unless <paramref name="assembly"/> names another one, or the published
    /// program when <paramref name="executable"/> names it. Unless the environment names them, the
    /// game's settings and state folders (XDG_CONFIG_HOME, XDG_STATE_HOME) are its own, in a
    /// temporary folder removed with the window.
    /// </summary>
    public static GameWindow Start(VirtualDisplay display, IEnumerable<string> args,
        IReadOnlyDictionary<string, string>? environment = null, string? assembly = null, string? executable = null)
    {
        string program = executable ?? assembly ?? GameExecutable.Path;
        var info = new ProcessStartInfo(executable ?? GameExecutable.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(program))!,
        };
        if (executable is null)
        {
            info.ArgumentList.Add(program);
        }
        info.ArgumentList.Add("--log-level");
        info.ArgumentList.Add("debug");
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = display.Name;
        // Xvfb has no GPU: go straight to Mesa's software renderer.
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // A folder of the run's own for whatever the test does not name itself: a test that gives
        // its own settings home still gets a state home, so no log lands in the player's.
        bool both = environment?.ContainsKey(SettingsFolder.VARIABLE) == true && environment.ContainsKey(SettingsFolder.STATE_VARIABLE);
        SettingsFolder? settings = both ? null : new SettingsFolder();
        foreach ((string? key, string? value) in settings?.Around(environment) ?? environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        Process p = Process.Start(info) ?? throw new InvalidOperationException("Could not start the game");
        var game = new GameWindow(p, display, settings);
        p.OutputDataReceived += (_, e) => game.Append(game.stdout, e.Data);
        p.ErrorDataReceived += (_, e) => game.Append(game.stderr, e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// The X window of the game, waiting for it to appear. It is then moved to its own place on the
    /// display, as the game centres its window and a second one would cover the first.
    /// </summary>
    public string WaitForWindow(TimeSpan? timeout = null, bool keepPlace = false)
    {
        if (windowId is not null)
        {
            return windowId;
        }

        DateTime deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The game ended before its window appeared: {Finished()}");
            }

            (int code, string? output, string _) = ToolRunner.Run("xdotool",
                ["search", "--onlyvisible", "--pid", ProcessId.ToString(CultureInfo.InvariantCulture)], xEnvironment);
            string? first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && first is not null)
            {
                if (!keepPlace)
                {
                    MoveToPlace(first, deadline);
                }

                return windowId = first;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The game's window did not appear.\n{Stderr}");
    }

    /// <summary>
    /// Moves the pointer to a point of the window (in window pixels from its top left), then
    /// presses the left button, holds it as a player does and lets it go.
    /// </summary>
    public void Click(int x, int y)
    {
        string window = WaitForWindow();
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "sleep", HOVER_SECONDS, "mousedown", "1", "sleep", BUTTON_HOLD_SECONDS, "mouseup", "1");
    }

    /// <summary>How many times the game has announced exactly this so far.</summary>
    public int Count(string announcement) => Announced().Count(a => a == announcement);

    /// <summary>How many of the game's announcements so far start with this.</summary>
    public int CountStartingWith(string prefix) => Announced().Count(a => a.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Waits for the game to announce this after everything an earlier wait of this window
    /// returned on, so successive waits follow the game's own order.
    /// </summary>
    public void WaitFor(string announcement, TimeSpan? timeout = null)
    {
        int found = -1;
        WaitUntil(() =>
        {
            lock (announcements)
            {
                found = announcements.IndexOf(announcement, announcementsSeen);
            }
            return found >= 0;
        }, $"\"{announcement}\"", timeout);
        announcementsSeen = found + 1;
    }

    /// <summary>Waits until a condition on the game's announcements holds; fails with the game's output if it ends first or takes too long.</summary>
    public void WaitUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        DateTime deadline = DateTime.UtcNow + (timeout ?? Patience);
        while (!condition())
        {
            if (process.HasExited && !condition())
            {
                throw new InvalidOperationException($"The game ended while a test waited for {what}.\n{Finished()}");
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"The game did not announce {what}.\n{Stderr}");
            }
            Thread.Sleep(20);
        }
    }

    private string[] Announced()
    {
        lock (announcements)
        {
            return announcements.ToArray();
        }
    }

    /// <summary>
    /// A click as a quick tap on a touchpad makes it: down and up at once, usually between two of
    /// the game's frames.
    /// </summary>
    public void QuickClick(int x, int y)
    {
        MoveTo(x, y);
        Xdotool("click", "1");
        // Let the game see it before the next action.
        Thread.Sleep(Hover);
    }

    /// <summary>Presses and releases keys (in xdotool's names, such as F11 or alt+Return) in the game's window.</summary>
    public void Key(string keys)
    {
        string window = WaitForWindow();
        Xdotool("mousemove", "--window", window, "10", "10");
        Xdotool("key", keys);
        Thread.Sleep(Hover);
    }

    /// <summary>Gives the window a new size, as a player dragging its edge would.</summary>
    public void Resize(int width, int height)
    {
        Xdotool("windowsize", WaitForWindow(), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(Hover);
    }

    /// <summary>The window's title as the desktop shows it.</summary>
    public string Title()
    {
        (int _, string? output, string _) = ToolRunner.Run("xdotool", ["getwindowname", WaitForWindow(keepPlace: true)], xEnvironment);
        return output.Trim();
    }

    /// <summary>The window's place and size on the display, as the X server reports them.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        (int _, string? output, string _) = ToolRunner.Run("xdotool", ["getwindowgeometry", "--shell", WaitForWindow(keepPlace: true)], xEnvironment);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('='))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Moves the mouse over a point of the window, in window pixels from its top left.</summary>
    public void MoveTo(int x, int y)
    {
        string window = WaitForWindow();
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        // Let a frame pass so the game sees where the pointer is before a press.
        Thread.Sleep(Hover);
    }

    /// <summary>Asks the game to close as its window's close button would (it ends its run normally).</summary>
    public void RequestClose()
    {
        if (!process.HasExited)
        {
            ToolRunner.Run("kill", ["-TERM", ProcessId.ToString(CultureInfo.InvariantCulture)]);
        }
    }

    /// <summary>Waits for the game to end by itself; on timeout it is killed and the test fails with its output.</summary>
    public GameExit WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s.\n{Finished()}");
        }
        return Finished();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        settings?.Dispose();
    }

    private GameExit Finished()
    {
        // The parameterless wait also drains the redirected output.
        process.WaitForExit();
        return new GameExit(process.ExitCode, Stdout, Stderr);
    }

    private void Kill()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private void MoveToPlace(string window, DateTime deadline)
    {
        string x = place.X.ToString(CultureInfo.InvariantCulture);
        string y = place.Y.ToString(CultureInfo.InvariantCulture);
        Xdotool("windowmove", window, x, y);
        // Without a window manager the move is direct; wait until the server reports it done.
        while (DateTime.UtcNow < deadline)
        {
            (int _, string? geometry, string _) = ToolRunner.Run("xdotool", ["getwindowgeometry", window], xEnvironment);
            if (geometry.Contains($"Position: {x},{y} ", StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }
        throw new TimeoutException($"The game's window could not be moved to {x},{y}");
    }

    private void Xdotool(params string[] args)
    {
        (int code, string _, string? error) = ToolRunner.Run("xdotool", args, xEnvironment);
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        }
    }

    private void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
        }
        if (ReferenceEquals(into, stderr) && line.StartsWith(ANNOUNCEMENT, StringComparison.Ordinal))
        {
            lock (announcements)
            {
                announcements.Add(line[ANNOUNCEMENT.Length..]);
            }
        }
    }
}
