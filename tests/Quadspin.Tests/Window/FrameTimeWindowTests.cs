using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>The frame-time readout in the window's corner: on from the start with its option, switched by F3.</summary>
[Collection(WindowCollection.NAME)]
public sealed class FrameTimeWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-frame-time-")
{
    [Theory]
    // with the option, F3 presses, shown at the end
    [InlineData(true, 0, true)]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 2, false)]
    public void The_readout_shows_with_its_option_and_F3_switches_it(bool option, int presses, bool shown)
    {
        string shot = Path.Combine(Folder, "corner.png");
        string[] args = ["--scene", SceneIndex.LOCAL.ToString(CultureInfo.InvariantCulture), "--width", "540", "--height", "960", "--exit-screenshot", shot];
        using var game = GameWindow.Start(display, option ? [.. args, "--show-frame-time"] : args);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        for (int k = 0; k < presses; k++)
        {
            game.Key("F3");
            game.WaitFor(k % 2 == 0 == option ? "frame time hidden" : "frame time shown");
        }
        game.MoveTo(270, 950);
        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit.ExitCode == 0, exit.ToString());

        // Light letters on a dark backing in the top left corner, where the scene has only its background.
        var image = PngImage.Load(shot);
        int letters = image.Region(0, 0, 80, 20).Count(c => c.R > 180 && c.G > 180 && c.B > 180);
        Assert.True(shown ? letters > 20 : letters == 0, $"{letters} light pixels in the corner");
        if (!shown)
        {
            ScreenChecks.AssertNear(Palette.Background, image[2, 2], 3, "the corner");
        }
    }

}
