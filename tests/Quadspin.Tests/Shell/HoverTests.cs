using System.Numerics;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

/// <summary>The light under the pointer falls only where a tap would do something now.</summary>
public sealed class HoverTests
{
    // Scene, steps before, what the pointer is over (a cell, or q and a quadrant), and what lights.
    public static TheoryData<string, int, string[], string, string?> Cases => new()
    {
        { "an empty cell while a ball is to be put", SceneIndex.LOCAL, [], "20", "Hover Cell" },
        { "a taken cell", SceneIndex.LOCAL, ["ball 20", "turn 0"], "20", null },
        { "a quadrant while one is to be chosen", SceneIndex.LOCAL, ["ball 20"], "q1", "Hover Quadrant" },
        { "a cell while the turn buttons wait", SceneIndex.LOCAL, ["ball 20", "choose 1"], "21", null },
        { "a cell behind the pause screen", SceneIndex.LOCAL, ["pause"], "20", null },
        { "a cell while the computer moves", SceneIndex.COMPUTER, ["black", "ball 20", "turn 0"], "21", null },
        { "a cell behind the colour card", SceneIndex.COMPUTER, [], "0", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatATapWouldTakeLights(string name, int scene, string[] steps, string over, string? lit)
    {
        var game = new GameDriver(scene);
        foreach (string step in steps)
        {
            string[] w = step.Split(' ');
            switch (w[0])
            {
                case "ball":
                    game.TapCell(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "choose":
                    game.TapQuadrant(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "turn":
                    game.TapQuadrant(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture));
                    game.Press("Turn Left");
                    game.Settle();
                    break;
                case "pause":
                    game.Press("Pause Button");
                    break;
                case "black":
                    game.Press("Choose Black");
                    break;
            }
        }

        Vector2 at = over.StartsWith('q')
            ? BoardBuilder.QuadrantCentre(over[1] - '0')
            : BoardBuilder.CellCentre(int.Parse(over, System.Globalization.CultureInfo.InvariantCulture));
        game.HoverWorld(at);

        string[] shown = [.. new[] { "Hover Cell", "Hover Quadrant" }.Where(game.Shown)];
        Assert.True((lit is null ? [] : new[] { lit }).SequenceEqual(shown), name);
        if (lit is not null)
        {
            Vector3 glow = game.Object(lit).Transform.Position;
            Assert.True(Vector2.Distance(at, new Vector2(glow.X, glow.Y)) < 1e-3f, name);
        }
    }
}
