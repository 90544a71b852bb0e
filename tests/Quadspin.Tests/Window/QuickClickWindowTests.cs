using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>Clicks as a quick tap makes them, down and up between two frames, are never lost.</summary>
[Collection(WindowCollection.NAME)]
public sealed class QuickClickWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-quick-")
{
    [Fact]
    public void QuickClicksPutABallTurnAQuadrantAndPause()
    {
        string shot = Path.Combine(Folder, "end.png");
        using var game = GameWindow.Start(display, ["--scene", SceneIndex.LOCAL.ToString(System.Globalization.CultureInfo.InvariantCulture), "--exit-screenshot", shot]);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        var board = SceneLayout.Of(SceneIndex.LOCAL);

        // Black in cell 0, then quadrant 3 (which does not hold it) turned by its arrow.
        Quick(game, board.Cell(0));
        Quick(game, board.Quadrant(3));
        Quick(game, board.Object("Turn Left"));
        game.WaitFor("turn settled Places3");
        // Only once the turn is made is it white's move: a white ball shows the arrow took the click.
        Quick(game, board.Cell(5));
        game.WaitFor("sound played Piece");
        Quick(game, board.Object("Pause Button"));
        game.WaitFor("paused");
        Assert.Equal("Quadspin – Two players", game.Title());
        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit.ExitCode == 0, exit.ToString());

        var end = PngImage.Load(shot);
        // Under the pause screen's veil the balls are dimmed, but still a ball's colours.
        Rgba black = end[board.Cell(0).X + 4, board.Cell(0).Y + 4];
        Rgba white = end[board.Cell(5).X + 4, board.Cell(5).Y + 4];
        Assert.True(black.R < 40 && Math.Abs(black.R - black.G) < 15, $"cell 0 should hold a black ball: {black}");
        Assert.True(white.G > 45 && Math.Abs(white.R - white.G) < 25, $"cell 5 should hold a white ball: {white}");
        (int rx, int ry) = board.Object("Resume Button");
        Rgba resume = end[rx - 60, ry];
        Assert.True(ScreenChecks.Near(resume, Palette.Button, 25) || ScreenChecks.Near(resume, Palette.ButtonHover, 25),
            $"the pause screen should be shown: {resume}");
    }

    private static void Quick(GameWindow game, (int X, int Y) at) => game.QuickClick(at.X, at.Y);
}
