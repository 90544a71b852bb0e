using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>Two real windows on one machine, paired through a room server of the test's own, playing with the mouse.</summary>
[Collection(WindowCollection.NAME)]
public sealed class OnlineGameWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-online-")
{
    [Fact]
    public async Task TwoWindowsPlayAWholeGameAndShowTheSameOutcome()
    {
        await using RunningRoomServer server = await QuietRoomServer.StartAsync();
        string whiteShot = Path.Combine(Folder, "white.png");
        string blackShot = Path.Combine(Folder, "black.png");

        // Each window has a settings Folder of its own; the address goes in both forms the option takes.
        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU);
        using var white = GameWindow.Start(display, ["--room-address", server.Address, "--exit-screenshot", whiteShot]);
        white.WaitForWindow();
        white.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        white.Click(menu.Object("Online Button"));
        // The first window waits in its room before the second comes.
        white.WaitFor("room joined");
        using var black = GameWindow.Start(display, [$"--room-address={server.Address}", "--exit-screenshot", blackShot]);
        black.WaitForWindow();
        black.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        black.Click(menu.Object("Online Button"));
        black.WaitFor("game started");
        white.WaitFor("game started");

        var board = SceneLayout.Of(SceneIndex.ONLINE);
        int[] blackCells = [0, 1, 2, 3];
        int[] whiteCells = [18, 19, 20, 24];
        for (int k = 0; k < 4; k++)
        {
            Move(black, white, board, blackCells[k]);
            Move(white, black, board, whiteCells[k]);
        }
        black.Click(board.Cell(4));
        black.WaitFor("sound played Over");
        white.WaitFor("sound played Over");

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

    private static void Move(GameWindow game, GameWindow other, SceneLayout board, int cell)
    {
        game.PlayMove(board, cell);
        // The other device plays the move and then opens its places to its player.
        other.WaitFor("places enabled");
    }


}
