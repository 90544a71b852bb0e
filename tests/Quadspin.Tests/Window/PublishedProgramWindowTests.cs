using Quadspin.Engine.Core;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;
using Quadspin.Window;

namespace Quadspin.Tests.Window;

/// <summary>
/// The program as it is handed out: published for this machine as one self-contained file with its
/// assets beside it, started from another Folder, it draws the menu. Publishing takes a while
/// (about 20 s); it builds into a Folder of its own, away from the tree's build output.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class PublishedProgramWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-publish-")
{
    [Fact]
    public void ThePublishedProgramIsOneFileWithItsAssetsAndDrawsTheMenu()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string output = Path.Combine(Folder, "out");
        (int code, string stdout, string stderr) = ToolRunner.Run(GameExecutable.DotnetHost,
            ["publish", Path.Combine(RepositoryRoot(), "src", "Quadspin.Desktop"), "-c", "Release", "-r", "linux-x64",
             "-o", output, "--artifacts-path", Path.Combine(Folder, "build"), "-nologo"],
            // NuGet keeps its own notes in the user's data folder: this one's instead.
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(Folder, "data") },
            timeout: TimeSpan.FromMinutes(5));
        Assert.True(code == 0, $"publish failed:\n{stdout}\n{stderr}");

        string[] files = Directory.GetFiles(output, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(output, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Contains("Quadspin", files);
        Assert.All(files.Where(f => f != "Quadspin"), f => Assert.StartsWith("assets/", f, StringComparison.Ordinal));
        Assert.Contains("assets/fonts/DejaVuSans.ttf", files);
        Assert.Contains("assets/sounds/piece.wav", files);

        // Started from elsewhere, it finds its fonts and sounds beside itself.
        string shot = Path.Combine(Folder, "menu.png");
        // The one file unpacks its native libraries into the user's home unless told where.
        using var game = GameWindow.Start(display, ["--screenshot", shot, "--frames", "60"],
            new Dictionary<string, string> { ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(Folder, "unpacked") },
            executable: Path.Combine(output, "Quadspin"));
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit.ExitCode == 0, exit.ToString());
        Assert.DoesNotContain("missing", exit.Stderr, StringComparison.OrdinalIgnoreCase);
        // The start benchmark times the start by this line.
        Assert.Contains($"Debug: {WindowHost.FIRST_FRAME_SHOWN}", exit.Stderr, StringComparison.Ordinal);

        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU);
        var picture = PngImage.Load(shot);
        foreach (string button in new[] { "Computer Button", "Local Button", "Online Button" })
        {
            // Below the label, inside the button.
            (int x, int y) = menu.World(menu.At(button) + new System.Numerics.Vector2(0f, -0.5f));
            Rgba c = picture[x, y];
            Assert.True(ScreenChecks.Near(c, Palette.Button, 25) || ScreenChecks.Near(c, Palette.ButtonHover, 25), $"{button} not drawn: {c}");
        }
    }


    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quadspin.slnx")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException($"The source tree was not found above {AppContext.BaseDirectory}");
    }
}
