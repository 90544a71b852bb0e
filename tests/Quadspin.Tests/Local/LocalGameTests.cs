using System.Numerics;
using Quadspin.Game.Local;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Local;

public class LocalGameTests
{
    private readonly GameDriver driver = new(SceneIndex.LOCAL);
    private GameControl Control => driver.Get<GameControl>();

    private static readonly string[] Outcomes = ["Black Won", "White Won", "Draw"];

    public static TheoryData<string, (int Cell, int Quadrant, bool Left)[], int, string, string[]> Games => new()
    {
        {
            "black wins by a ball",
            [(0, 3, true), (18, 3, true), (1, 3, true), (19, 3, true), (2, 3, true), (20, 3, true), (3, 3, true), (24, 3, true), (4, -1, true)],
            2, "Black Won", ["Piece", "Over"]
        },
        {
            "white wins by black's turn",
            [(18, 3, true), (0, 3, true), (19, 3, true), (1, 3, true), (24, 3, true), (2, 3, true), (25, 3, true), (5, 3, true), (30, 3, true), (11, 3, true), (31, 1, true)],
            1, "White Won", ["Turn", "Over"]
        },
        {
            "both colours at once",
            [(6, 3, true), (0, 3, true), (7, 3, true), (1, 3, true), (8, 3, true), (2, 3, true), (10, 3, true), (5, 3, true), (4, 3, true), (11, 3, true), (30, 1, true)],
            1, "Draw", ["Turn", "Over"]
        },
        {
            "a full board",
            [(33, 3, true), (14, 3, true), (7, 3, false), (26, 0, true), (6, 0, true), (1, 3, true), (27, 1, true), (30, 2, true), (30, 2, true),
             (22, 1, false), (19, 3, true), (15, 3, false), (33, 1, false), (14, 1, true), (5, 1, true), (21, 3, false), (8, 3, true), (11, 2, true),
             (32, 0, false), (1, 3, false), (28, 2, false), (33, 3, true), (14, 0, false), (16, 0, true), (34, 1, false), (26, 0, true), (4, 0, true),
             (11, 2, false), (3, 1, false), (29, 2, false), (32, 1, true), (17, 2, true), (14, 0, false), (10, 3, true), (25, 2, true), (31, 2, true)],
            2, "Draw", ["Turn", "Over"]
        },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void ScriptedGamesEndWithTheRightOutcome(string game, (int Cell, int Quadrant, bool Left)[] moves, int lastTurn, string outcome, string[] lastSounds)
    {
        foreach ((int cell, int quadrant, bool left) in moves)
        {
            Assert.False(Outcomes.Any(driver.Shown), game);
            driver.TapCell(cell);
            if (quadrant < 0)
            {
                break;
            }

            driver.TapQuadrant(quadrant);
            driver.Press(left ? "Turn Left" : "Turn Right");
            driver.Settle();
            AssertTargetsStandOnTheirCells();
        }

        Assert.Equal(Outcomes.Where(o => o == outcome), Outcomes.Where(driver.Shown));
        Assert.Equal(lastSounds, driver.Played.TakeLast(2));
        Assert.Equal(lastTurn, Control.turn);
        Assert.False(driver.Shown("Black Turn Text") || driver.Shown("White Turn Text"));
        Assert.False(driver.Shown("Pause Button"));
        Assert.True(driver.Shown("Menu Button"));
        Assert.False(driver.Shown("Turn Left") || driver.Shown("Area0"));
        Assert.All(Control.placeColliders, c => Assert.False(c.Enabled));

        // Nothing is left to tap: the board is dead.
        int sounds = driver.Played.Count;
        for (int cell = 0; cell < 36; cell++)
        {
            driver.TapCell(cell);
        }

        driver.TapQuadrant(0);
        Assert.Equal(sounds, driver.Played.Count);
    }

    [Fact]
    public void TheWinningLineIsRingedAndNothingElse()
    {
        foreach ((int b, int w) in new[] { (0, 18), (1, 19), (2, 20), (3, 24) })
        {
            driver.Move(b, 3, true);
            Assert.DoesNotContain(driver.World.Objects, o => o.Name == "Line Ring" && o.ActiveInHierarchy);
            driver.Move(w, 3, true);
        }
        driver.TapCell(4);
        driver.Step();

        Vector2[] ringed = driver.World.Objects.Where(o => o.Name == "Line Ring" && o.ActiveInHierarchy)
            .Select(o => new Vector2(o.Transform.Position.X, o.Transform.Position.Y)).ToArray();
        Assert.Equal(5, ringed.Length);
        foreach (int cell in new[] { 0, 1, 2, 3, 4 })
        {
            Assert.Contains(ringed, p => Vector2.Distance(p, BoardBuilder.CellCentre(cell)) < 1e-3f);
        }
    }

    [Fact]
    public void BlackStartsAndColoursAlternateWithTheTurnTextFollowing()
    {
        Assert.True(driver.Shown("Black Turn Text"));
        Assert.False(driver.Shown("White Turn Text"));
        driver.TapCell(14);
        Assert.Equal(2, Control.table[14]);
        Assert.Equal(1, Control.turn);
        // Choosing a quadrant: the text still names the player who has just moved.
        Assert.True(driver.Shown("Black Turn Text"));
        Assert.True(driver.Shown("Area2"));
        driver.TapQuadrant(3);
        Assert.False(driver.Shown("Black Turn Text") || driver.Shown("Area2"));
        Assert.True(driver.Shown("Turn Left"));
        // The chosen quadrant is outlined while the arrows wait, and only then.
        driver.Step();
        Assert.True(driver.Shown("Chosen Quadrant"));
        Assert.Equal(BoardBuilder.QuadrantCentre(3), new Vector2(driver.Object("Chosen Quadrant").Transform.Position.X, driver.Object("Chosen Quadrant").Transform.Position.Y));
        driver.Press("Turn Right");
        driver.Step();
        Assert.False(driver.Shown("Chosen Quadrant"));
        Assert.True(driver.Shown("White Turn Text"));
        driver.Settle();
        driver.TapCell(15);
        Assert.Equal(1, Control.table[15]);
        Assert.Equal(["Piece", "Turn", "Piece"], driver.Played);
    }

    [Fact]
    public void ATakenCellChangesNothingAndPlaysNothing()
    {
        driver.Move(14, 3, true);
        int[] table = Control.table.ToArray();
        int sounds = driver.Played.Count;

        driver.TapCell(14);

        Assert.Equal(table, Control.table);
        Assert.Equal(1, Control.turn);
        Assert.Equal(sounds, driver.Played.Count);
        Assert.True(driver.Shown("White Turn Text"));
        Assert.False(driver.Shown("Area0"));
    }

    [Fact]
    public void WhilePausedTapsAndTurnButtonsDoNothingUntilResumed()
    {
        driver.TapCell(0);
        driver.TapQuadrant(1);
        driver.Press("Pause Button");
        Assert.True(driver.Shown("Pause Screen"));
        Assert.False(Control.isPlaying);

        Control.TurnLeft();
        Assert.Equal(["Piece"], driver.Played);

        driver.Press("Resume Button");
        Assert.False(driver.Shown("Pause Screen"));
        driver.Press("Turn Left");
        Assert.Equal(["Piece", "Turn"], driver.Played);
    }

    [Fact]
    public void TheNextBallCanGoInWhileTheQuadrantStillTurnsAndTravelsWithIt()
    {
        driver.TapCell(0);
        driver.TapQuadrant(1);
        driver.Press("Turn Left");
        // Cell 3 already names the target that is on its way there from cell 5.
        driver.Step(12);
        driver.TapCell(3);
        Assert.Equal(1, Control.table[3]);
        driver.Settle();
        AssertTargetsStandOnTheirCells();
    }

    [Fact]
    public void TheMenuControlLeadsBackToTheMainMenu()
    {
        driver.LeaveByThePauseMenu();
        Assert.Equal(SceneIndex.MAIN_MENU, driver.World.CurrentScene);
        Assert.NotNull(driver.World.Find("Local Button"));
    }

    private void AssertTargetsStandOnTheirCells()
    {
        for (int i = 0; i < 36; i++)
        {
            Vector3 p = Control.placeColliders[i].Transform.Position;
            Assert.True(Vector2.Distance(BoardBuilder.CellCentre(i), new Vector2(p.X, p.Y)) < 1e-3f, $"cell {i} at {p}");
        }
    }
}
