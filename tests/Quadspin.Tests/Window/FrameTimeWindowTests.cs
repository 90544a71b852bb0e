using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>The frame-time readout in the window's corner: on from the start with its option, switched by F3, readable on a small window and larger on a large one.</summary>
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

    [Fact]
    public void The_readout_is_readable_on_a_small_window_and_grows_with_a_large_one()
    {
        int small = InkHeight(360, 480);
        int large = InkHeight(2560, 1440);
        // Capitals down to the descender of "p" span about an em: at least 12 px, less what smoothing leaves faint.
        Assert.True(small >= 10, $"the readout's letters span {small} px at 360×480");
        Assert.True(large >= 1.8 * small, $"the readout's letters span {large} px at 2560×1440, {small} px at 360×480");
    }

    /// <summary>How many rows of the readout's corner hold light letter pixels.</summary>
    private int InkHeight(int width, int height)
    {
        string shot = Path.Combine(Folder, $"readout-{width}x{height}.png");
        string[] args = ["--scene", SceneIndex.LOCAL.ToString(CultureInfo.InvariantCulture), "--width", width.ToString(CultureInfo.InvariantCulture),
            "--height", height.ToString(CultureInfo.InvariantCulture), "--show-frame-time", "--exit-screenshot", shot];
        using var game = GameWindow.Start(display, args);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        game.MoveTo(width / 2, height - 10);
        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit.ExitCode == 0, exit.ToString());

        // The corner the readout takes, clear of the corner controls and the heading.
        var image = PngImage.Load(shot);
        int across = Math.Min(image.Width / 3, 400);
        return Enumerable.Range(0, Math.Min(image.Height / 8, 100))
            .Count(y => image.Region(0, y, across, 1).Any(c => c.R > 180 && c.G > 180 && c.B > 180));
    }
}
