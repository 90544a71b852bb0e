using System.Diagnostics;
using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Game.Online;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms;
using Quadspin.Rooms.Client;
using Quadspin.Window;
using Raylib_cs;

namespace Quadspin.FrameBench;

/// <summary>
/// Runs the real window host for a few hundred frames in every situation, each in a child process
/// of its own, and prints per-phase time and the bytes the main thread allocates per frame.
/// Needs a display: run it under Xvfb. <c>--frames N</c> (400), <c>--warmup N</c> (120),
/// <c>--paced</c> keeps the display's frame rate instead of running flat out, <c>--width N --height N</c>
/// set the window's size (540 × 960), <c>--only NAME</c> runs one situation (with the bare window),
/// <c>--drawing auto|plain|cached</c> picks the window's drawer (auto).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = IntOption(args, "--frames", 400);
        int warmup = IntOption(args, "--warmup", 120);
        bool paced = args.Contains("--paced");
        (int Width, int Height) size = (IntOption(args, "--width", WindowOptions.DEFAULT_WIDTH), IntOption(args, "--height", WindowOptions.DEFAULT_HEIGHT));
        string drawing = StringOption(args, "--drawing") ?? "auto";
        if (!Enum.TryParse(drawing, ignoreCase: true, out DrawingMode mode))
        {
            Console.Error.WriteLine($"Bad value for --drawing: {drawing} (auto, plain or cached)");
            return 2;
        }
        string? run = StringOption(args, "--run");
        if (run is not null)
        {
            return Situation.Named(run) is Situation s ? RunOne(s, frames, warmup, paced, size, mode) : 2;
        }

        string? only = StringOption(args, "--only");
        Console.WriteLine($"{frames} frames after {warmup} warm-up frames at {size.Width} × {size.Height}, {(paced ? "at the display's rate" : "flat out")}, drawing {drawing}; means per frame.");
        Console.WriteLine();
        Console.WriteLine(FrameReport.HEADER);
        int failures = 0;
        foreach (Situation s in Situation.All)
        {
            if (only is null || s.Name == only || s.Name == Situation.BARE)
            {
                failures += RunChild(s, frames, warmup, paced, size, drawing);
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static int RunChild(Situation s, int frames, int warmup, bool paced, (int Width, int Height) size, string drawing)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        foreach (string a in new[] { "--run", s.Name, "--frames", Num(frames), "--warmup", Num(warmup), "--width", Num(size.Width), "--height", Num(size.Height), "--drawing", drawing })
        {
            start.ArgumentList.Add(a);
        }
        if (paced)
        {
            start.ArgumentList.Add("--paced");
        }

        using Process child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // The room server's log shares the child's output; the row is the line that starts with a bar.
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith('|'))
            {
                Console.WriteLine(line.TrimEnd());
            }
        }
        if (child.ExitCode != 0)
        {
            Console.WriteLine($"| {s.Name} | failed with exit code {child.ExitCode} |");
            return 1;
        }
        return 0;
    }

    private static int RunOne(Situation s, int frames, int warmup, bool paced, (int Width, int Height) size, DrawingMode drawing)
    {
        if (s.Name == Situation.BARE)
        {
            return RunBare(frames, warmup, paced, size);
        }

        RunningRoomServer? server = s.Scene == Quadspin.Game.Shell.Navigation.SceneIndex.ONLINE
            ? RoomServer.StartAsync(new RoomServerOptions { Address = "http://127.0.0.1:0" }).GetAwaiter().GetResult()
            : null;
        var meter = new PhaseMeter(warmup + frames);
        WindowHost.Meter = meter;
        var options = new WindowOptions
        {
            Scene = s.Scene,
            Frames = warmup + frames,
            Title = "Quadspin frame benchmark",
            Width = size.Width,
            Height = size.Height,
            Drawing = drawing,
        };
        int code = WindowHost.Run(GameScenes.Create(), s.Scene, options, world =>
        {
            if (!paced)
            {
                GameObject pacing = world.CreateObject("Unpaced");
                pacing.DontDestroyOnLoad();
                pacing.AddComponent<Unpaced>();
            }
            if (server is not null)
            {
                RoomLink.Install(world, new RoomSettings(server.Address, "quadspin-frame-bench", "1"), embeddedServer: null);
            }
            if (s.Turning)
            {
                GameObject driver = world.CreateObject("Turn Driver");
                driver.DontDestroyOnLoad();
                driver.AddComponent<TurnDriver>().Meter = meter;
            }
        });
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (code != 0)
        {
            return code;
        }

        Console.WriteLine(FrameReport.Row(s.Name, meter.Samples[warmup..]));
        return 0;
    }

    /// <summary>The baseline: a bare window opened as the game opens its own, cleared and presented each frame, measured the same way.</summary>
    private static int RunBare(int frames, int warmup, bool paced, (int Width, int Height) size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.SetTargetFPS(paced ? 60 : 0);
        var meter = new PhaseMeter(warmup + frames);
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            meter.FrameStarted();
            meter.Updated();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            meter.Drawn();
            Raylib.EndDrawing();
            meter.Presented();
        }
        Raylib.CloseWindow();
        Console.WriteLine(FrameReport.Row(Situation.BARE, meter.Samples[warmup..]));
        return 0;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        StringOption(args, name) is string v && int.TryParse(v, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
}
