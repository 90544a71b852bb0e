using Quadspin.Engine.Camera;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Layout;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>The window opens where, how large and how full the player left it, unless the command line says otherwise.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowMemoryWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-memory-")
{
    [Fact]
    public void SizePlaceAndFullScreenAreRememberedFromOneRunToTheNext()
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(Folder, "state"),
        };

        // First run: moved to its place by the test, then made another size.
        (int X, int Y, int Width, int Height) left;
        using (var first = GameWindow.Start(display, [], environment))
        {
            first.WaitForWindow();
            first.Resize(700, 820);
            left = first.Geometry();
            Close(first);
        }
        Assert.Equal((700, 820), (left.Width, left.Height));
        Assert.True(File.Exists(Path.Combine(Folder, "config", "quadspin", "window.json")), "the window's place should be kept beside the settings");

        // Second run opens there; full screen is then switched on and off and on again.
        using (var second = GameWindow.Start(display, [], environment))
        {
            Assert.Equal(left, second.Geometry());
            // Keys count once the game runs its frames.
            second.WaitFor("scene loaded 0");
            second.Key("F11");
            AssertBecomes(FullScreen, second, "full screen after F11");
            second.Key("alt+Return");
            AssertBecomes(left, second, "the window again after Alt+Enter");
            second.Key("F11");
            AssertBecomes(FullScreen, second, "full screen after a second F11");
            Close(second);
        }

        // Third run opens full screen, and leaving it gives back the window as it was.
        using (var third = GameWindow.Start(display, [], environment))
        {
            Assert.Equal(FullScreen, third.Geometry());
            third.WaitFor("scene loaded 0");
            third.Key("F11");
            AssertBecomes(left, third, "the remembered window after F11 in a run started full screen");
            Close(third);
        }

        // A size on the command line wins over the remembered one.
        using var fourth = GameWindow.Start(display, ["--width", "600", "--height", "900"], environment);
        (int _, int _, int width, int height) = fourth.Geometry();
        Assert.Equal((600, 900), (width, height));
        Close(fourth);
    }

    [Fact]
    public void AWindowThatOpensSmallerThanRememberedLaysItsSceneOutForTheSizeItHas()
    {
        // The world is made while the window opens, at the remembered size: tall. The display is
        // not that tall, so the window opens fitted to it, wide, and the menu must follow.
        const int WIDTH = VirtualDisplay.WIDTH;
        const int HEIGHT = VirtualDisplay.HEIGHT;
        Assert.False(ScreenShape.IsLandscape(new Screen(WIDTH, HEIGHT + 900)));
        Assert.True(ScreenShape.IsLandscape(new Screen(WIDTH, HEIGHT)));
        string config = Path.Combine(Folder, "config");
        Directory.CreateDirectory(Path.Combine(config, "quadspin"));
        File.WriteAllText(Path.Combine(config, "quadspin", "window.json"),
            $$"""{ "width": {{WIDTH}}, "height": {{HEIGHT + 900}}, "x": 0, "y": 0, "fullscreen": false }""");

        using var game = GameWindow.Start(display, [], new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_STATE_HOME"] = Path.Combine(Folder, "state"),
        });
        game.WaitForWindow(keepPlace: true);
        game.WaitFor(FormattableString.Invariant($"laid out for {WIDTH}x{HEIGHT}"));
        game.Click(SceneLayout.Of(SceneIndex.MAIN_MENU, WIDTH, HEIGHT).Object("Local Button"));
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        Close(game);
    }

    private static readonly (int, int, int, int) FullScreen = (0, 0, VirtualDisplay.WIDTH, VirtualDisplay.HEIGHT);


    // The window changes when the game next reads its keys; a frame of a whole display may be slow to draw.
    private static void AssertBecomes((int, int, int, int) expected, GameWindow game, string what)
    {
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (game.Geometry() != expected && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
        }
        (int, int, int, int) now = game.Geometry();
        Assert.True(now == expected, $"{what}: {now}, not {expected}");
    }

    private static void Close(GameWindow game)
    {
        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit.ExitCode == 0, exit.ToString());
    }
}
