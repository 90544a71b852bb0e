using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Computer;
using Quadspin.Game.Local;
using Quadspin.Game.Online;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Marks;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.Online;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

/// <summary>What the players see of the game's progress: the hint line, the last move, the end screens.</summary>
public sealed class SeeingTheGameTests
{
    private static string Hint(GameDriver g) => g.Get<PhaseHint>().Text;

    [Fact]
    public void TheHintLineFollowsTheMove()
    {
        var game = new GameDriver(SceneIndex.LOCAL);
        Assert.Equal(PhaseHint.PUT_BALL, Hint(game));
        game.TapCell(14);
        game.Step();
        Assert.Equal(PhaseHint.CHOOSE_QUADRANT, Hint(game));
        game.TapQuadrant(0);
        game.Step();
        Assert.Equal(PhaseHint.TURN_IT, Hint(game));
        game.Press("Turn Left");
        game.Step();
        Assert.Equal(PhaseHint.PUT_BALL, Hint(game));

        for (int col = 0; col < 4; col++)
        {
            game.Get<GameControl>().table[30 + col] = 1;
        }
        game.TapCell(34);
        game.Step();
        Assert.Equal(PhaseHint.OVER, Hint(game));
    }

    [Theory]
    [InlineData(1280, 720, new[] { "3. b1 4L   4. b2 4L", "5. c1 4L   6. c2 4L", "7. d1" })]
    [InlineData(540, 960, new[] { "7. d1" })]
    public void TheMoveListShowsTheNewestMovesInTheGamesOwnWords(int width, int height, string[] rows)
    {
        var game = new GameDriver(SceneIndex.LOCAL, width: width, height: height);
        foreach (int cell in new[] { 0, 6, 1, 7, 2, 8 })
        {
            game.Move(cell, 3, left: true);
        }
        game.TapCell(3);
        game.Step();

        GameObject[] shown = [.. Enumerable.Range(0, 3).Select(r => game.Object("Move Row " + r)).Where(o => o.ActiveInHierarchy)];
        Assert.Equal(rows, shown.Select(o => o.GetComponent<TextRenderer>()!.Text));
        // The newest move's row stands out from the others.
        Assert.Single(shown, o => o.GetComponent<TextRenderer>()!.Color == shown[^1].GetComponent<TextRenderer>()!.Color);
    }

    [Fact]
    public void AgainstTheComputerTheHeadingAndHintSayWhoseMoveItIs()
    {
        var game = new GameDriver(SceneIndex.COMPUTER);
        Assert.Equal(ComputerGameScene.CHOOSE_COLOUR, Hint(game));
        Assert.False(game.Shown("Your Turn Text") || game.Shown("Thinking Text"));
        game.Press("Choose Black");
        game.Step();
        Assert.Equal(PhaseHint.PUT_BALL, Hint(game));

        game.TapCell(14);
        game.TapQuadrant(3);
        game.Step();
        Assert.Equal(PhaseHint.TURN_IT, Hint(game));
        game.Press("Turn Left");
        game.Step();
        Assert.Equal(PhaseHint.COMPUTERS_MOVE, Hint(game));
        Assert.True(game.Shown("Thinking Text"));
        Assert.False(game.Shown("Your Turn Text"));

        game.RunSeconds(ComputerAI.MOVE_WAIT + 0.1f);
        Assert.Equal(PhaseHint.PUT_BALL, Hint(game));
        Assert.True(game.Shown("Your Turn Text"));
        Assert.False(game.Shown("Thinking Text"));
    }

    [Fact]
    public void TheComputersBallIsMarkedAndItsQuadrantOutlinedForAWhile()
    {
        var game = new GameDriver(SceneIndex.COMPUTER);
        game.Press("Choose Black");
        game.TapCell(14);
        game.Step();
        Assert.True(game.Shown("Last Ball"));
        AssertOn(game, "Last Ball", BoardBuilder.CellCentre(14));
        game.TapQuadrant(3);
        game.Press("Turn Left");
        game.Step(3);
        Assert.True(game.Shown("Last Turned Quadrant"));

        game.RunSeconds(ComputerAI.MOVE_WAIT + 0.2f);
        ComputerAI control = game.Get<ComputerAI>();
        int computerCell = Array.IndexOf(control.table, 1);
        Assert.True(computerCell >= 0);
        game.Settle();
        // The dot sits on the computer's ball, wherever its own turn has carried it.
        AssertOn(game, "Last Ball", BoardBuilder.CellCentre(Array.IndexOf(control.table, 1)));
        Assert.True(game.Shown("Last Turned Quadrant"));
        AssertOn(game, "Last Turned Quadrant", BoardBuilder.QuadrantCentre(Array.IndexOf(Quadrants, control.areaName)));
        game.RunSeconds(LastMoveMarker.OUTLINE_SECONDS);
        Assert.False(game.Shown("Last Turned Quadrant"));
        Assert.True(game.Shown("Last Ball"));
    }

    private static readonly string[] Quadrants = ["Places0", "Places1", "Places2", "Places3"];

    [Theory]
    [InlineData(SceneIndex.LOCAL, "Black Turn Text")]
    [InlineData(SceneIndex.COMPUTER, "Choose Menu")]
    public void PlayAgainStartsTheGameAnew(int scene, string firstShown)
    {
        var game = new GameDriver(scene);
        BoardComponentOf(game, scene, out int[] table);
        Assert.False(game.Shown("Play Again Button"));
        if (scene == SceneIndex.COMPUTER)
        {
            game.Press("Choose Black");
        }
        for (int col = 0; col < 4; col++)
        {
            table[col] = 2;
        }
        game.TapCell(4);
        game.Step();
        Assert.True(game.Shown("Play Again Button"));
        Assert.True(game.Shown("Menu Button"));

        game.Press("Play Again Button");
        game.Step();
        Assert.Equal(scene, game.World.CurrentScene);
        Assert.True(game.Shown(firstShown));
        Assert.False(game.Shown("Play Again Button"));
        BoardComponentOf(game, scene, out int[] fresh);
        Assert.All(fresh, c => Assert.Equal(0, c));
    }

    [Fact]
    public async Task OnlineEachPlayerReadsTheirOwnResultUnderTheOutcome()
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.PlayBlackWin(white, black);
        Assert.Equal(OnlineResultLine.WIN, ResultOf(black));
        Assert.Equal(OnlineResultLine.LOSE, ResultOf(white));
        // The result reads under the banner, clear of it.
        Assert.Empty(HudBoxes.Faults(white.World));
        Assert.Empty(HudBoxes.Faults(black.World));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(360, 480)]
    public async Task OnlineTheHintSaysWhatEachDeviceWaitsForClearOfTheNamesAndGivesWayAtTheEnd(int width, int height)
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        GameDriver white = pair.Join(width: width, height: height);
        pair.PumpUntil(() => OnlinePair.Control(white).player == 1, "white seated");
        // Alone in the room there is no move to wait for: the status line and the colour say it all.
        Assert.Equal("", Hint(white));
        Assert.Equal("You play white", white.TextOf("Colour Badge"));
        GameDriver black = pair.Join(width: width, height: height);
        pair.PumpUntil(() => OnlinePair.Control(white).isStarted && OnlinePair.Control(black).isStarted, "the game started");
        pair.RunSeconds(0.1f);

        void Expect(string forWhite, string forBlack)
        {
            Assert.Equal(forWhite, Hint(white));
            Assert.Equal(forBlack, Hint(black));
            Assert.Empty(HudBoxes.Faults(white.World));
            Assert.Empty(HudBoxes.Faults(black.World));
        }

        Expect(PhaseHint.OPPONENTS_MOVE, PhaseHint.PUT_BALL);
        black.TapCell(0);
        pair.PumpUntil(() => OnlinePair.Control(white).table[0] == 2, "the place event");
        Expect(PhaseHint.OPPONENTS_MOVE, PhaseHint.CHOOSE_QUADRANT);
        black.TapQuadrant(3);
        black.Step();
        Expect(PhaseHint.OPPONENTS_MOVE, PhaseHint.TURN_IT);
        black.Press("Turn Left");
        pair.PumpUntil(() => OnlinePair.Control(white).placeColliders.All(c => c.Enabled), "white's targets");
        Expect(PhaseHint.PUT_BALL, PhaseHint.OPPONENTS_MOVE);

        int[] whites = [18, 19, 20, 24];
        int[] blacks = [1, 2, 3];
        for (int m = 0; m < 3; m++)
        {
            pair.Move(white, black, whites[m], 3, left: true);
            pair.Move(black, white, blacks[m], 3, left: true);
        }
        pair.Move(white, black, whites[3], 3, left: true);
        pair.Move(black, white, 4, 3, left: true);
        pair.RunSeconds(0.1f);
        // The result line and the menu's controls take over.
        Expect("", "");
    }

    private static string ResultOf(GameDriver g)
    {
        Assert.True(g.Shown("Result Text"));
        return g.TextOf("Result Text");
    }

    private static void BoardComponentOf(GameDriver game, int scene, out int[] table) =>
        table = scene == SceneIndex.LOCAL ? game.Get<GameControl>().table : game.Get<ComputerAI>().table;

    private static void AssertOn(GameDriver game, string name, Vector2 at)
    {
        GameObject o = game.Object(name);
        Assert.True(Vector2.Distance(at, new Vector2(o.Transform.Position.X, o.Transform.Position.Y)) < 0.05f,
            $"{name} at {o.Transform.Position}, expected {at}");
    }
}
