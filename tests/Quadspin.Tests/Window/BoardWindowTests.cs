using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>
/// The real game in a real window on a virtual display: what it draws, read back from its own
/// screenshot. Where things should be comes from the same scene built headless at the same size.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class BoardWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-shots-")
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 720, 1280 },
        { 600, 800 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_board_shows_red_plates_with_dark_holes_on_the_background(int width, int height)
    {
        PngImage shot = Screenshot(width, height, frames: 30);

        Assert.Equal((width, height), (shot.Width, shot.Height));
        var layout = SceneLayout.Of(SceneIndex.LOCAL, width, height);
        foreach (int cell in new[] { 0, 5, 14, 21, 30, 35 })
        {
            Vector2 hole = layout.OnScreen(cell.ToString(CultureInfo.InvariantCulture));
            AssertHole(shot, hole, $"hole of cell {cell}");
            // Halfway to the next hole lies bare plate.
            AssertPlate(shot, hole + new Vector2(0f, layout.CellPixels / 2f), $"plate below cell {cell}");
        }
        foreach (Vector2 outside in new[] { new Vector2(2, height / 2f), new Vector2(width - 3, height / 2f), new Vector2(width / 2f, 2) })
        {
            ScreenChecks.AssertNear(Palette.Background, Pixel(shot, outside), 3, $"background at {outside}");
        }
    }

    [Fact]
    public void A_click_on_a_hole_puts_a_ball_in_it()
    {
        const int WIDTH = 540;
        const int HEIGHT = 960;
        var layout = SceneLayout.Of(SceneIndex.LOCAL, WIDTH, HEIGHT);
        Vector2 target = layout.OnScreen("14");
        string path = Path.Combine(Folder, "click.png");
        using var game = GameWindow.Start(display, [.. Size(WIDTH, HEIGHT), "--exit-screenshot", path]);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        game.Click((int)target.X, (int)target.Y);
        game.WaitFor("sound played Piece");
        game.RequestClose();
        GameExit exit = game.WaitForExit(RunLimit);
        Assert.True(exit.ExitCode == 0, exit.ToString());

        // After a ball is put the quadrants glow to be chosen, which tints the plates: tell a ball
        // from a hole by its colour, a ball being grey and a hole red.
        var shot = PngImage.Load(path);
        Rgba ball = Pixel(shot, target + new Vector2(4, 4));
        Rgba otherHole = Pixel(shot, layout.OnScreen("21") + new Vector2(4, 4));
        Assert.True(ball.R - ball.G < 30, $"cell 14 should hold a ball, not show a red hole: {ball}");
        Assert.True(otherHole.R - otherHole.G > 40, $"cell 21 was not clicked and should still show its hole: {otherHole}");
    }


    private PngImage Screenshot(int width, int height, int frames)
    {
        string path = Path.Combine(Folder, $"board-{width}x{height}.png");
        using var game = GameWindow.Start(display, Args(width, height, path, frames));
        GameExit exit = game.WaitForExit(RunLimit);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        Assert.True(File.Exists(path), $"no screenshot was saved\n{exit}");
        return PngImage.Load(path);
    }

    private static string[] Args(int width, int height, string screenshot, int frames) =>
    [
        .. Size(width, height),
        "--screenshot", screenshot,
        "--frames", frames.ToString(CultureInfo.InvariantCulture),
    ];

    private static string[] Size(int width, int height) =>
    [
        "--scene", SceneIndex.LOCAL.ToString(CultureInfo.InvariantCulture),
        "--width", width.ToString(CultureInfo.InvariantCulture),
        "--height", height.ToString(CultureInfo.InvariantCulture),
    ];

    private static Rgba Pixel(PngImage shot, Vector2 at) => shot[(int)at.X, (int)at.Y];

    /// <summary>A hole is a dark red: much darker than the plate, red well above green and blue.</summary>
    private static void AssertHole(PngImage shot, Vector2 at, string what)
    {
        // Off the highlight, toward the lower right of the hole.
        Rgba c = Pixel(shot, at + new Vector2(3, 3));
        Assert.True(c.R is > 55 and < 125 && c.R - c.G > 40 && c.R - c.B > 40, $"{what} should be dark red: {c}");
    }

    /// <summary>Bare plate lies on its top-to-bottom shading, from the bottom colour to the top one.</summary>
    private static void AssertPlate(PngImage shot, Vector2 at, string what)
    {
        Rgba c = Pixel(shot, at);
        bool between = c.R >= Palette.PlateBottom.R - 6 && c.R <= Palette.Plate.R + 6
            && c.G >= Palette.PlateBottom.G - 6 && c.G <= Palette.Plate.G + 6;
        Assert.True(between, $"{what} should be plate red between {Palette.PlateBottom} and {Palette.Plate}: {c}");
    }
}
