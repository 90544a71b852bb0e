using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Randomness;
using Quadspin.Game.Computer;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Computer;

/// <summary>The real scene 1 played headless, with the draws of its random source fixed.</summary>
internal sealed class ComputerGame
{
    public static readonly string[] Outcomes = ["You Won", "Computer Won", "Draw"];

    public ComputerGame(params int[] draws)
    {
        Random = new ScriptedRandomSource(draws);
        Driver = new GameDriver(SceneIndex.COMPUTER, Random);
    }

    public GameDriver Driver { get; }
    public ScriptedRandomSource Random { get; }
    public ComputerAI AI => Driver.Get<ComputerAI>();
    public IReadOnlyList<string> Played => Driver.Played;

    public bool Shown(string name) => Driver.Shown(name);

    /// <summary>Presses "White", "Black" or "Random" on the colour card.</summary>
    public void Choose(string colour) => Driver.Press("Choose " + colour);

    /// <summary>Sets cells of the table by hand: the human's and the computer's colour are given by <see cref="ComputerAI.player"/>.</summary>
    public ComputerGame With(int colour, params int[] cells)
    {
        foreach (int c in cells)
        {
            AI.table[c] = colour;
        }

        return this;
    }

    /// <summary>The human's ball and turn, as taps and a button press; the turn animation is not waited for.</summary>
    public void HumanMove(int cell, int quadrant, bool left)
    {
        Driver.TapCell(cell);
        Driver.TapQuadrant(quadrant);
        Driver.Press(left ? "Turn Left" : "Turn Right");
    }

    /// <summary>The human's move, then the computer's wait and move, and its turn left to finish.</summary>
    public void Round(int cell, int quadrant, bool left)
    {
        HumanMove(cell, quadrant, left);
        Driver.RunSeconds(ComputerAI.MOVE_WAIT);
        Driver.Settle();
    }

    public int[] Balls(int colour) => Enumerable.Range(0, 36).Where(i => AI.table[i] == colour).ToArray();

    /// <summary>The ball objects in the scene, by colour of their template.</summary>
    public int BallObjects(string template) => Driver.World.Objects.Count(o => o.Tag == "Ball" && o.Name == template);

    public string[] ShownOutcomes() => Outcomes.Where(Shown).ToArray();

    public void AssertBoardMatchesTheScreen() => AI.AssertBoardMatchesTheScreen();
}

internal static class BoardOnScreen
{
    /// <summary>Every place target stands on its cell, carries its cell's name, and holds a ball of the table's colour.</summary>
    public static void AssertBoardMatchesTheScreen(this ComputerAI ai)
    {
        for (int i = 0; i < 36; i++)
        {
            GameObject target = ai.placeColliders[i].GameObject;
            Vector3 p = target.Transform.Position;
            Assert.True(Vector2.Distance(BoardBuilder.CellCentre(i), new Vector2(p.X, p.Y)) < 1e-3f, $"cell {i} at {p}");
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), target.Name);
            string? ball = target.Children.FirstOrDefault(c => c.Tag == "Ball")?.Name;
            Assert.Equal(ai.table[i] switch { 1 => "White ball", 2 => "Black ball", _ => null }, ball);
        }
    }
}
