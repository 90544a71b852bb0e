using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;
using Xunit.Abstractions;

namespace Quadspin.Tests.Window;

/// <summary>
/// A whole game against the computer in the real window, played by mouse clicks on a virtual
/// display to its end, and the end read back from the game's own screenshot.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class ComputerWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    // The computer draws for real here, so the game's length is not known.
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(240);

    [Fact]
    public void A_game_clicked_through_to_its_end_shows_its_outcome_and_the_menu_control()
    {
        string path = ScreenshotPath();
        using var game = GameWindow.Start(display, Args(path));
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.COMPUTER}");
        var layout = SceneLayout.Of(SceneIndex.COMPUTER, WIDTH, HEIGHT);

        // Clicks that can never go wrong, whatever the computer does: three cells (each a ball when
        // it is empty and the board takes a ball, or the quadrant when one is to be chosen), the
        // middle of quadrant 0 (a ball, the quadrant or nothing), then the left turn button (a turn
        // or nothing). A press on a taken cell does nothing; the rounds go on until the game is over.
        int[] cells = Enumerable.Range(0, 36).Select(k => k * 7 % 36).ToArray();
        DateTime giveUp = DateTime.UtcNow + RunLimit;
        for (int round = 0; !IsOver(game); round++)
        {
            Assert.True(DateTime.UtcNow < giveUp, $"the game did not end within {RunLimit.TotalSeconds} s\n{game.Stderr}");
            // Black, the first move; again until a ball is in, in case a click came too early.
            // Once the colour card is gone the point lies between the plates and hits nothing.
            if (game.Count("sound played Piece") == 0)
            {
                Click(game, layout.OnScreen("Choose Black"));
            }

            for (int k = 0; k < 3; k++)
            {
                Click(game, layout.CellOnScreen(cells[(round * 3 + k) % cells.Length]));
            }

            Click(game, layout.OnScreen("Places0"));
            Click(game, layout.OnScreen("Turn Left"));
            // The computer's ball and turn, played to rest (or the end).
            game.WaitUntil(() => IsOver(game) || IsPlayersMove(game), "the player's move");
        }
        // A game won by a turn ends with the quadrant still lifted: let it come to rest first.
        game.WaitUntil(() => game.CountStartingWith("turn settled ") >= game.Count("sound played Turn"), "the last turn at rest");
        game.RequestClose();
        GameExit exit = game.WaitForExit(RunLimit);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        output.WriteLine($"The end of the game: {path}");

        var shot = PngImage.Load(path);
        // The outcome banner lies dark over the background above the board, its text aside.
        Rgba banner = Pixel(shot, layout.WorldOnScreen(new Vector2(-4.5f, GameHud.MessageAt.Y + 0.95f)));
        Rgba background = Pixel(shot, layout.WorldOnScreen(new Vector2(-7.3f, GameHud.MessageAt.Y)));
        Assert.True(banner.R + banner.G + banner.B + 20 < background.R + background.G + background.B,
            $"an outcome banner should darken the top: {banner} against {background}");
        ScreenChecks.AssertNear(Palette.Background, background, 4, "background beside the banner");
        // The menu control is shown and the pause control gone.
        Rgba menu = Pixel(shot, layout.WorldOnScreen(layout.At("Menu Button") + new Vector2(-2.2f, 0f)));
        Assert.True(ScreenChecks.Near(Palette.Button, menu, 6) || ScreenChecks.Near(Palette.ButtonHover, menu, 6), $"the menu control should show: {menu}");
        ScreenChecks.AssertNear(Palette.Background, Pixel(shot, layout.OnScreen("Pause Button")), 4, "where the pause control was");
    }

    private static bool IsOver(GameWindow game) => game.Count("sound played Over") > 0;

    /// <summary>
    /// The player, black, is to move: every ball so far has its turn and the last turn is at rest,
    /// or the player's own ball is in and still waits for its turn.
    /// </summary>
    private static bool IsPlayersMove(GameWindow game)
    {
        int balls = game.Count("sound played Piece");
        int turns = game.Count("sound played Turn");
        int settled = game.CountStartingWith("turn settled ");
        return balls % 2 == 1 ? balls > turns : balls == turns && settled >= turns;
    }

    private static void Click(GameWindow game, Vector2 at)
    {
        if (!game.HasExited)
        {
            game.Click((int)at.X, (int)at.Y);
        }
    }

    private static string ScreenshotPath()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "computer-game-end.png");
        File.Delete(path);
        return path;
    }

    private static string[] Args(string screenshot) =>
    [
        "--scene", SceneIndex.COMPUTER.ToString(CultureInfo.InvariantCulture),
        "--width", WIDTH.ToString(CultureInfo.InvariantCulture),
        "--height", HEIGHT.ToString(CultureInfo.InvariantCulture),
        "--exit-screenshot", screenshot,
    ];

    private static Rgba Pixel(PngImage shot, Vector2 at) => shot[(int)at.X, (int)at.Y];

}
