using Quadspin.Scenes;
using Quadspin.Shell;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>Two real windows through a standalone room server whose process dies mid-game.</summary>
[Collection(WindowCollection.NAME)]
public sealed class DeadServerWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-dead-server-")
{
    [Fact]
    public void BothWindowsShowTheConnectionMessageWhenTheServerIsKilledMidGame()
    {
        using var server = StandaloneRoomServer.Start();
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Folder };
        string[] Args(string shot) => ["--room-address", server.Address, "--exit-screenshot", shot];
        string whiteShot = Path.Combine(Folder, "white.png");
        string blackShot = Path.Combine(Folder, "black.png");

        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU);
        var board = SceneLayout.Of(SceneIndex.ONLINE);
        using var white = GameWindow.Start(display, Args(whiteShot), environment);
        white.WaitForWindow();
        Thread.Sleep(500);
        Click(white, menu.Object("Online Button"));
        Thread.Sleep(3000);
        using var black = GameWindow.Start(display, Args(blackShot), environment);
        black.WaitForWindow();
        Thread.Sleep(500);
        Click(black, menu.Object("Online Button"));
        Thread.Sleep(2500);

        Click(black, board.Cell(14));
        Click(black, board.Quadrant(1));
        Click(black, board.Object("Turn Right"));
        Thread.Sleep(1600);

        server.Kill();
        // The clients try to come back for their reconnect window (20 s), then give the game up.
        Thread.Sleep(24_000);

        black.RequestClose();
        GameExit blackExit = black.WaitForExit(TimeSpan.FromSeconds(30));
        white.RequestClose();
        GameExit whiteExit = white.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(blackExit.ExitCode == 0, blackExit.ToString());
        Assert.True(whiteExit.ExitCode == 0, whiteExit.ToString());
        foreach ((string who, string path) in new[] { ("white", whiteShot), ("black", blackShot) })
        {
            var end = PngImage.Load(path);
            Assert.True(ScreenChecks.StatusBoxShown(end, board), $"{who}'s window shows no connection message");
            Assert.True(ScreenChecks.OutcomePixels(end, board) < 20, $"{who}'s window shows an outcome");
            Assert.True(ScreenChecks.HoldsBlackBall(end, board.Cell(14)), $"{who}'s cell 14 should hold black's ball");
        }
    }

    private static void Click(GameWindow game, (int X, int Y) at) => game.Click(at.X, at.Y);

}
