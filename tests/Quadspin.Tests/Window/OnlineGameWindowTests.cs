using Quadspin.Engine.Core;
using Quadspin.Scenes;
using Quadspin.Shell;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>Two real windows on one machine, paired through a standalone room server, playing with the mouse.</summary>
[Collection(WindowCollection.NAME)]
public sealed class OnlineGameWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-online-").FullName;

    [Fact]
    public void TwoWindowsPlayAWholeGameAndShowTheSameOutcome()
    {
        // An address set explicitly gets no server inside the game: the windows meet on this one.
        using var server = StandaloneRoomServer.Start();
        // Each window keeps its settings file out of the real home folder.
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = folder };
        string[] Args(string shot) =>
        [
            "--room-address", server.Address,
            "--exit-screenshot", shot,
        ];
        string whiteShot = Path.Combine(folder, "white.png");
        string blackShot = Path.Combine(folder, "black.png");

        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU);
        using var white = GameWindow.Start(display, Args(whiteShot), environment);
        white.WaitForWindow();
        Thread.Sleep(500);
        Click(white, menu.Object("Online Button"));
        // The first window waits in its room before the second comes.
        Thread.Sleep(3000);
        using var black = GameWindow.Start(display, Args(blackShot), environment);
        black.WaitForWindow();
        Thread.Sleep(500);
        Click(black, menu.Object("Online Button"));
        Thread.Sleep(2500);

        var board = SceneLayout.Of(SceneIndex.ONLINE);
        int[] blackCells = [0, 1, 2, 3];
        int[] whiteCells = [18, 19, 20, 24];
        for (int k = 0; k < 4; k++)
        {
            Move(black, board, blackCells[k]);
            Move(white, board, whiteCells[k]);
        }
        Click(black, board.Cell(4));
        Thread.Sleep(1500);

        black.RequestClose();
        GameExit blackExit = black.WaitForExit(TimeSpan.FromSeconds(30));
        white.RequestClose();
        GameExit whiteExit = white.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(blackExit.ExitCode == 0, blackExit.ToString());
        Assert.True(whiteExit.ExitCode == 0, whiteExit.ToString());

        foreach ((string? who, string? path) in new[] { ("white", whiteShot), ("black", blackShot) })
        {
            var end = PngImage.Load(path);
            int accent = ScreenChecks.OutcomePixels(end, board);
            Assert.True(accent > 100, $"{who}'s window shows no outcome ({accent} accent pixels)");
            foreach (int cell in new[] { 0, 1, 2, 3, 4 })
            {
                Assert.True(ScreenChecks.HoldsBlackBall(end, board.Cell(cell)), $"{who}'s cell {cell} should hold a black ball");
            }

            Assert.True(ScreenChecks.HoldsWhiteBall(end, board.Cell(18)), $"{who}'s cell 18 should hold a white ball");
        }
    }

    private static void Move(GameWindow game, SceneLayout board, int cell)
    {
        Click(game, board.Cell(cell));
        Click(game, board.Quadrant(3));
        Click(game, board.Object("Turn Left"));
        // The other device plays the move and wakes its targets a second later.
        Thread.Sleep(1600);
    }

    private static void Click(GameWindow game, (int X, int Y) at) => game.Click(at.X, at.Y);

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
