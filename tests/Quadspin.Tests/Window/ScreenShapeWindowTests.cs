using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>
/// The real window at the shapes a desktop offers, portrait to wide: every control and text that
/// the scene built headless at the same size places on the screen is drawn there.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class ScreenShapeWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-shapes-")
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach ((int w, int h) in new[] { (540, 960), (800, 600), (1280, 720), (1920, 1080), (360, 640) })
        {
            foreach (int scene in new[] { SceneIndex.MAIN_MENU, SceneIndex.COMPUTER, SceneIndex.LOCAL })
            {
                // The order must match the theory's parameters: all three are ints, so a swap
                // would still compile. Five sizes by three scenes give 15 runs.
                data.Add(scene, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryControlAndTextIsDrawnWhereTheLayoutPutsIt(int scene, int width, int height)
    {
        string path = Path.Combine(Folder, $"scene{scene}-{width}x{height}.png");
        var shot = PngImage.Load(Screenshot(scene, width, height, path));
        Assert.Equal((width, height), (shot.Width, shot.Height));

        var layout = SceneLayout.Of(scene, width, height);
        IReadOnlyList<ScreenBox> boxes = layout.Boxes;
        Assert.NotEmpty(boxes);
        foreach (ScreenBox box in boxes)
        {
            // Checked before any pixel is read, since the samples below are taken at the box's own
            // coordinates.
            Assert.True(box.Inside(width, height), $"off the screen: {box}");
            if (layout.IsControl(box.Name))
            {
                // A control's face, in the margin above its label or icon.
                Rgba face = shot[(int)((box.Left + box.Right) / 2f), (int)(box.Top + 0.2f * (box.Bottom - box.Top))];
                // Either colour passes, as the pointer may be resting over the control.
                Assert.True(ScreenChecks.Near(face, Palette.Button, 20) || ScreenChecks.Near(face, Palette.ButtonHover, 20),
                    $"{box} should show a control's face, saw {face}");
            }
            else
            {
                // Counts the pixels that differ from the background; a text passes with 21 or
                // more, whatever its colour.
                int drawn = shot.Region((int)box.Left, (int)box.Top, (int)(box.Right - box.Left), (int)(box.Bottom - box.Top))
                    .Count(c => !ScreenChecks.Near(c, Palette.Background, 30));
                Assert.True(drawn > 20, $"{box} shows nothing ({drawn} pixels off the background)");
            }
        }
    }

    private string Screenshot(int scene, int width, int height, string path)
    {
        using var game = GameWindow.Start(display,
        [
            "--scene", scene.ToString(CultureInfo.InvariantCulture),
            "--width", width.ToString(CultureInfo.InvariantCulture),
            "--height", height.ToString(CultureInfo.InvariantCulture),
            "--screenshot", path,
        ], new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Folder });
        // No close is requested here: the run has to end by itself after the screenshot, and a
        // timeout kills it and throws.
        GameExit exit = game.WaitForExit(RunLimit);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        return path;
    }

}
