using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>A whole local game in the real window, played with the mouse from the main menu, heard through ALSA.</summary>
[Collection(WindowCollection.NAME)]
public sealed class LocalGameWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-local-")
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AGamePlayedWithTheMouseEndsOnItsOutcomeAndIsHeard(int width, int height)
    {
        string shot = Path.Combine(Folder, "end.png");
        using var audio = new AudioCapture();
        var environment = new Dictionary<string, string>(audio.Environment) { ["XDG_CONFIG_HOME"] = Folder };
        using var game = GameWindow.Start(display,
            ["--exit-screenshot", shot, "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)],
            environment);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        long silentUntil = audio.Position;

        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU, width, height);
        game.Click(menu.Object("Local Button"));
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");

        var board = SceneLayout.Of(SceneIndex.LOCAL, width, height);
        int[] black = [0, 1, 2, 3];
        int[] white = [18, 19, 20, 24];
        for (int k = 0; k < 4; k++)
        {
            game.PlayMove(board, black[k]);
            game.PlayMove(board, white[k]);
        }
        long beforeLastBall = audio.Position;
        game.Click(board.Cell(4));
        game.WaitFor("sound played Piece");
        game.WaitFor("sound played Over");
        audio.WaitUntilHeard(audio.Position + AudioCapture.SAMPLE_RATE / 2, TimeSpan.FromSeconds(5));

        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit.ExitCode == 0, exit.ToString());

        var end = PngImage.Load(shot);
        // The outcome banner's text is in the accent colour; a turn text would be near white.
        int accent = ScreenChecks.OutcomePixels(end, board);
        Assert.True(accent > 100, $"no outcome message where the turn text was ({accent} accent pixels)");
        (int bx, int by) = board.Object("Menu Button");
        Assert.True(ScreenChecks.Near(end[bx - 80, by - 12], Palette.Button, 25) || ScreenChecks.Near(end[bx - 80, by - 12], Palette.ButtonHover, 25), $"menu control not shown: {end[bx - 80, by - 12]}");
        Assert.True(ScreenChecks.HoldsBlackBall(end, board.Cell(4)), "cell 4 should hold a black ball");
        (int px, int py) = board.Object("Play Again Button");
        Assert.True(ScreenChecks.Near(end[px - 80, py - 12], Palette.Button, 25) || ScreenChecks.Near(end[px - 80, py - 12], Palette.ButtonHover, 25), $"play again not shown: {end[px - 80, py - 12]}");

        Assert.True(audio.PeakBetween(0, silentUntil) < 0.01, "sound before anything was played");
        Assert.True(audio.PeakBetween(beforeLastBall, audio.Position) > 0.05, "the last ball and the end were not heard");
    }


}
