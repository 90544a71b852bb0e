using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>A machine with no sound device or no sound library: the game plays on in silence, with one warning and nothing else on the console.</summary>
[Collection(WindowCollection.NAME)]
public sealed class SilentMachineWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-silent-")
{
    public enum Silence
    {
        // An ALSA configuration that defines no device at all.
        NoDevice,
        // No libasound on the machine.
        NoLibrary,
    }

    [Theory]
    [InlineData(Silence.NoDevice, "No sound device could be opened")]
    [InlineData(Silence.NoLibrary, "No sound library (libasound.so.2) is installed")]
    public void WithoutSoundTheGameWarnsOnceAndPlaysOn(Silence silence, string warning)
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = Path.Combine(Folder, $"config-{silence}"),
            ["XDG_STATE_HOME"] = Path.Combine(Folder, $"state-{silence}"),
        };
        if (silence == Silence.NoDevice)
        {
            environment["ALSA_CONFIG_PATH"] = Path.Combine(Folder, "alsa.conf");
            File.WriteAllText(environment["ALSA_CONFIG_PATH"], "");
        }
        string shot = Path.Combine(Folder, $"end-{silence}.png");
        using var game = GameWindow.Start(display,
            ["--scene", SceneIndex.LOCAL.ToString(System.Globalization.CultureInfo.InvariantCulture), "--exit-screenshot", shot],
            environment, executable: silence == Silence.NoLibrary ? HiddenLibraries.Script(Folder, "libasound.so.2") : null);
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
        Assert.True(printed.Length == 1 && printed[0].Contains(warning, StringComparison.Ordinal), exit.ToString());
        string log = File.ReadAllText(Path.Combine(Folder, $"state-{silence}", "quadspin", "quadspin.log"));
        Assert.Contains(warning, log, StringComparison.Ordinal);
        if (silence == Silence.NoDevice)
        {
            Assert.Contains("raylib: AUDIO", log, StringComparison.Ordinal);
        }
        Assert.True(ScreenChecks.HoldsBlackBall(PngImage.Load(shot), board.Cell(14)), "the ball should be in, sound or not");
    }

}
