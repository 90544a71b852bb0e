using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>A window made larger, smaller or another shape while a game runs: the picture fills it and play goes on.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowShapeWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-shape-")
{
    [Fact]
    public void AWindowResizedDuringAGameIsFilledAndPlayGoesOn()
    {
        const int WIDTH = 1000;
        const int HEIGHT = 600;
        string shot = Path.Combine(Folder, "end.png");
        using var game = GameWindow.Start(display, ["--scene", SceneIndex.LOCAL.ToString(CultureInfo.InvariantCulture), "--exit-screenshot", shot]);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        var tall = SceneLayout.Of(SceneIndex.LOCAL);
        game.PlayMove(tall, 0);

        game.Resize(WIDTH, HEIGHT);
        game.WaitFor(FormattableString.Invariant($"laid out for {WIDTH}x{HEIGHT}"));
        // Where the scene, laid out again for its new size, has put everything.
        SceneLayout wide = SceneLayout.Of(SceneIndex.LOCAL).Resized(WIDTH, HEIGHT);
        game.Click(wide.Cell(5));
        game.WaitFor("sound played Piece");
        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit.ExitCode == 0, exit.ToString());

        var end = PngImage.Load(shot);
        Assert.Equal((WIDTH, HEIGHT), (end.Width, end.Height));
        Assert.True(ScreenChecks.HoldsBlackBall(end, wide.Cell(0)), "black's ball should stand where the new layout puts cell 0");
        Assert.True(ScreenChecks.HoldsWhiteBall(end, wide.Cell(5)), "white's ball should be put after the resize");
        // The background reaches every corner: nothing is left black around a smaller picture.
        foreach ((int x, int y) in new[] { (2, 2), (WIDTH - 3, 2), (2, HEIGHT - 3), (WIDTH - 3, HEIGHT - 3) })
        {
            ScreenChecks.AssertNear(Palette.Background, end[x, y], 3, $"background at ({x}, {y})");
        }
    }
}
