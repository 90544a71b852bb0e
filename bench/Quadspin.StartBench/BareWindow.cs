using Raylib_cs;

namespace Quadspin.StartBench;

/// <summary>The baseline: a bare raylib window of the game's size that draws three frames and closes.</summary>
internal static class BareWindow
{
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
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
