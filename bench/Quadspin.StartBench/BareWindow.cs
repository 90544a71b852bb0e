using Raylib_cs;

namespace Quadspin.StartBench;

/// <summary>
/// The baseline: a bare raylib window of the game's size that draws three frames and closes, then
/// prints when its first frame was shown (after closing, so that printing is no part of the start).
/// </summary>
internal static class BareWindow
{
    public const string FIRST_FRAME = "first frame shown at";

    public static int Run(bool multisampling)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (multisampling)
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        }
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.SetTargetFPS(60);
        long shown = 0;
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                shown = DateTime.UtcNow.Ticks;
            }
        }
        Raylib.CloseWindow();
        Console.WriteLine($"{FIRST_FRAME} {shown}");
        return 0;
    }
}
