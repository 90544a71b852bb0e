using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>A machine with no sound device: the game plays on in silence, with one warning and nothing else on the console.</summary>
[Collection(WindowCollection.NAME)]
public sealed class SilentMachineWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-silent-")
{
    [Fact]
    public void WithNoSoundDeviceTheGameWarnsOnceAndPlaysOn()
    {
        // An ALSA configuration that defines no device at all.
        string config = Path.Combine(Folder, "alsa.conf");
        File.WriteAllText(config, "");
        string shot = Path.Combine(Folder, "end.png");
        using var game = GameWindow.Start(display,
            ["--scene", SceneIndex.LOCAL.ToString(System.Globalization.CultureInfo.InvariantCulture), "--exit-screenshot", shot],
            new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = config,
                ["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config"),
                ["XDG_STATE_HOME"] = Path.Combine(Folder, "state"),
            });
        game.WaitForWindow();
        game.WaitFor($"scene loaded {SceneIndex.LOCAL}");
        var board = SceneLayout.Of(SceneIndex.LOCAL);
        (int x, int y) = board.Cell(14);
        game.Click(x, y);
        game.WaitFor("sound played Piece");
        (int qx, int qy) = board.Quadrant(1);
        game.Click(qx, qy);
        game.Click(board.Object("Turn Right").X, board.Object("Turn Right").Y);
        game.WaitFor("turn settled Places1");
        game.RequestClose();
        GameExit exit = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(exit.ExitCode == 0, exit.ToString());
        // The sound library's and raylib's own complaints go to the log file, not to the player's console.
        // The test's own debug announcements aside.
        string[] printed = exit.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !line.StartsWith("Debug: ", StringComparison.Ordinal))
            .ToArray();
        Assert.True(printed.Length == 1 && printed[0].Contains("No sound device", StringComparison.Ordinal), exit.ToString());
        string log = File.ReadAllText(Path.Combine(Folder, "state", "quadspin", "quadspin.log"));
        Assert.Contains("No sound device", log, StringComparison.Ordinal);
        Assert.Contains("raylib: AUDIO", log, StringComparison.Ordinal);
        Assert.True(ScreenChecks.HoldsBlackBall(PngImage.Load(shot), board.Cell(14)), "the ball should be in, sound or not");
    }

}
