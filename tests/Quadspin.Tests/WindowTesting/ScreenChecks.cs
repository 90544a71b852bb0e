using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;

namespace Quadspin.Tests.WindowTesting;

/// <summary>What a player would look for in a screenshot of a game.</summary>
public static class ScreenChecks
{
    public static bool Near(Rgba a, Rgba b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static void AssertNear(Rgba expected, Rgba actual, int tolerance, string what) =>
        Assert.True(Near(expected, actual, tolerance), $"{what}: expected about {expected}, saw {actual}");

    /// <summary>How many pixels of the outcome banner's accent colour lie where the game's messages stand.</summary>
    public static int OutcomePixels(PngImage shot, SceneLayout layout)
    {
        // Where the game's messages stand for this screen's shape: every game scene has a "Draw" banner there.
        (int x, int y) = layout.Object("Draw");
        return shot.Region(x - 150, y - 25, 300, 50).Count(c => Near(c, Palette.Accent, 40));
    }

    /// <summary>
    /// Whether the status box stands over the message slot: its dark backdrop shows at the box's
    /// left end, where no message text reaches, instead of the plain background.
    /// </summary>
    public static bool StatusBoxShown(PngImage shot, SceneLayout layout)
    {
        (int x, int y) = layout.World(GameHud.MessageAt + new System.Numerics.Vector2(-4.8f, 0f));
        var backdrop = Rgba.Lerp(Palette.Background, Palette.Overlay.WithAlpha(255), Palette.Overlay.A / 255f);
        return shot.Region(x - 3, y - 3, 6, 6).All(c => Near(c, backdrop, 5) && !Near(c, Palette.Background, 5));
    }

    /// <summary>A black ball is dark and grey; a hole is red.</summary>
    public static bool HoldsBlackBall(PngImage shot, (int X, int Y) cell)
    {
        Rgba c = shot[cell.X + 4, cell.Y + 4];
        return c.R < 90 && Math.Abs(c.R - c.G) < 20;
    }

    public static bool HoldsWhiteBall(PngImage shot, (int X, int Y) cell) => shot[cell.X + 4, cell.Y + 4].G > 180;
}
