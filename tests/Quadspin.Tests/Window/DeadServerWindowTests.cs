using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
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
        SettingsFolder.MarkNameAsked(Folder);
        string[] Args(string shot) => ["--room-address", server.Address, "--exit-screenshot", shot];
        string whiteShot = Path.Combine(Folder, "white.png");
        string blackShot = Path.Combine(Folder, "black.png");

        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU);
        var board = SceneLayout.Of(SceneIndex.ONLINE);
        using var white = GameWindow.Start(display, Args(whiteShot), environment);
        white.WaitForWindow();
        white.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        white.Click(menu.Object("Online Button"));
        white.WaitFor("room joined");
        using var black = GameWindow.Start(display, Args(blackShot), environment);
        black.WaitForWindow();
        black.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        black.Click(menu.Object("Online Button"));
        black.WaitFor("game started");
        white.WaitFor("game started");

        black.PlayMove(board, 14);
        white.WaitFor("places enabled");

        server.Kill();
        // The clients try to come back for their reconnect window (20 s), then give the game up.
        var giveUp = TimeSpan.FromSeconds(40);
        black.WaitFor("game lost with the line", giveUp);
        white.WaitFor("game lost with the line", giveUp);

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
}
