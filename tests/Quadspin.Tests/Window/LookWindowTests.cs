using System.Globalization;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms;
using Quadspin.Tests.WindowTesting;
using Xunit.Abstractions;

namespace Quadspin.Tests.Window;

/// <summary>
/// Every scene as a player sees it, against the reference screenshots kept beside the window kit
/// (WindowTesting/reference), at a portrait, a landscape and a small size, drawn by each of the window's
/// drawers (plain, and through the picture cache), so that a change in how shapes and text are
/// drawn cannot change the look unseen, and the cache cannot stray from what it stands for. Run
/// with QUADSPIN_WRITE_REFERENCES=1 to take the references anew from the current build (after a
/// deliberate change of the look): they are the plain drawer's, and the cache is held to them.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class LookWindowTests(VirtualDisplay display, ITestOutputHelper output) : WindowTestClass("quadspin-look-")
{
    public const double LEAST_CLOSE_SHARE = 0.985;
    public const double MOST_TILE_DIFFERENCE = 120;
    public const double MOST_MEAN_DIFFERENCE = 2.5;

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    private static readonly bool Writing = Environment.GetEnvironmentVariable("QUADSPIN_WRITE_REFERENCES") == "1";

    public static TheoryData<string, int, int, string> Cases()
    {
        var cases = new TheoryData<string, int, int, string>();
        foreach (string scene in new[] { "menu", "colour-card", "local-board", "online-waiting", "local-mid-game", "local-paused", "local-end" })
        {
            foreach (string drawing in new[] { "plain", "cached" })
            {
                cases.Add(scene, 540, 960, drawing);
                cases.Add(scene, 1280, 720, drawing);
                // The smallest window, where every text is lifted to its least size.
                cases.Add(scene, 360, 480, drawing);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_scene_looks_as_its_reference_screenshot(string scene, int width, int height, string drawing)
    {
        string name = $"{scene}-{width}x{height}.png";
        if (Writing && drawing != "plain")
        {
            return;
        }
        string path = Path.Combine(Folder, $"{scene}-{width}x{height}-{drawing}.png");
        List<(int, int, int, int)> leftOut = await Take(scene, width, height, drawing, path);
        if (Writing)
        {
            File.Copy(path, Path.Combine(ReferenceFolder(source: true), name), overwrite: true);
            return;
        }

        string reference = Path.Combine(ReferenceFolder(source: false), name);
        var difference = PictureDifference.Between(PngImage.Load(reference), PngImage.Load(path), leftOut);
        output.WriteLine($"{name}, {drawing}: {difference}");
        Assert.True(LooksTheSame(difference), $"{name}, drawn {drawing}, strays from its reference: {difference} (the shot: {path})");
        File.Delete(path);
    }

    [Fact]
    public void Left_to_choose_on_the_software_renderer_the_window_draws_through_the_cache_and_says_why()
    {
        using var game = GameWindow.Start(display, ["--scene", Num(SceneIndex.LOCAL), "--width", "540", "--height", "960", "--frames", "3"]);
        GameExit exit = game.WaitForExit(RunLimit);

        Assert.True(exit.ExitCode == 0, exit.ToString());
        Assert.Contains("Drawing cached, since the renderer draws in software (GL renderer \"llvmpipe", game.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Within what a different way of smoothing edges and placing letters makes (text is drawn at
    /// its real pixel size, so a letter may sit half a pixel over); a changed colour, or a shape
    /// moved, gone or added, is more.
    /// </summary>
    public static bool LooksTheSame(PictureDifference d) =>
        d.CloseShare >= LEAST_CLOSE_SHARE && d.WorstTile <= MOST_TILE_DIFFERENCE && d.MeanDifference <= MOST_MEAN_DIFFERENCE;

    // A failed comparison keeps its shot for a look.
    protected override bool KeepsFolder() => Directory.GetFiles(Folder).Length > 0 && !Writing;

    /// <summary>Plays the game to the scene and saves its screenshot; gives the rectangles that move on their own.</summary>
    private async Task<List<(int, int, int, int)>> Take(string scene, int width, int height, string drawing, string path)
    {
        string[] common = ["--width", Num(width), "--height", Num(height), "--drawing", drawing];
        switch (scene)
        {
            case "menu":
                Shot([.. common, "--scene", Num(SceneIndex.MAIN_MENU), "--screenshot", path, "--frames", "30"]);
                // The emblem turns from a random start.
                return [Around(SceneLayout.Of(SceneIndex.MAIN_MENU, width, height), "Emblem", 4.2f)];
            case "colour-card":
                Shot([.. common, "--scene", Num(SceneIndex.COMPUTER), "--screenshot", path, "--frames", "30"]);
                // The ball flips by the real time that has passed.
                return [Around(SceneLayout.Of(SceneIndex.COMPUTER, width, height), "Choose Ball", 1.7f)];
            case "local-board":
                Shot([.. common, "--scene", Num(SceneIndex.LOCAL), "--screenshot", path, "--frames", "30"]);
                return [];
            case "online-waiting":
                await using (RunningRoomServer server = await QuietRoomServer.StartAsync())
                {
                    using var game = GameWindow.Start(display, [.. common, "--scene", Num(SceneIndex.ONLINE), "--room-address", server.Address, "--exit-screenshot", path]);
                    game.WaitForWindow();
                    game.WaitFor("room joined");
                    Close(game, height, common);
                }
                // The arc turns and the time counts by the real time waited.
                return [Around(SceneLayout.Of(SceneIndex.ONLINE, width, height), "Waiting Line", 1.6f)];
            default:
                Local(scene, common, width, height, path);
                return [];
        }
    }

    /// <summary>A local game: two balls each and their turns, then paused, or played on to black's five in a row.</summary>
    private void Local(string scene, string[] common, int width, int height, string path)
    {
        using var game = GameWindow.Start(display, [.. common, "--scene", Num(SceneIndex.LOCAL), "--exit-screenshot", path]);
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        var board = SceneLayout.Of(SceneIndex.LOCAL, width, height);
        int[] black = [0, 1, 2, 3];
        // Every turn is quadrant 3's, which carries white's first ball round.
        int[] white = [21, 19, 20, 24];
        int rounds = scene == "local-end" ? 4 : 2;
        for (int k = 0; k < rounds; k++)
        {
            game.PlayMove(board, black[k]);
            game.PlayMove(board, white[k]);
        }
        if (scene == "local-paused")
        {
            game.Click(board.Object("Pause Button"));
            game.WaitFor("paused");
        }
        else if (scene == "local-end")
        {
            game.Click(board.Cell(4));
            game.WaitFor("sound played Over");
        }
        Close(game, height, common);
    }

    private void Shot(string[] args)
    {
        using var game = GameWindow.Start(display, args);
        GameExit exit = game.WaitForExit(RunLimit);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        DrewAsAsked(game, args);
    }

    /// <summary>The window drew with the drawer the command line named, and said so.</summary>
    private static void DrewAsAsked(GameWindow game, string[] args)
    {
        string drawing = args[Array.IndexOf(args, "--drawing") + 1];
        Assert.Contains($"Drawing {drawing}, as asked (GL renderer", game.Stderr, StringComparison.Ordinal);
    }

    /// <summary>Moves the pointer off every control, so no hover shows, and closes the game, which saves its last frame, as drawn by the drawer <paramref name="args"/> name.</summary>
    private static void Close(GameWindow game, int height, string[] args)
    {
        game.MoveTo(2, height - 3);
        game.MoveTo(3, height - 2);
        game.RequestClose();
        GameExit exit = game.WaitForExit(RunLimit);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        DrewAsAsked(game, args);
    }

    private static (int, int, int, int) Around(SceneLayout layout, string name, float halfWorld)
    {
        System.Numerics.Vector2 at = layout.At(name);
        (int left, int top) = layout.World(at + new System.Numerics.Vector2(-halfWorld, halfWorld));
        (int right, int bottom) = layout.World(at + new System.Numerics.Vector2(halfWorld, -halfWorld));
        return (left, top, right, bottom);
    }


    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The references beside this file in the source tree (for writing), or as copied next to the tests.</summary>
    private static string ReferenceFolder(bool source, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        source ? Path.Combine(Path.GetDirectoryName(here)!, "..", "WindowTesting", "reference")
            : Path.Combine(AppContext.BaseDirectory, "WindowTesting", "reference");
}
