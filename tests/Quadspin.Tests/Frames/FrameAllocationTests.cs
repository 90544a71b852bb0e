using Quadspin.Game.Computer;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.Online;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Frames;

/// <summary>
/// A running game makes no garbage: once a scene is up, its frames allocate nothing on the main
/// thread, idle or while a quadrant turns. What a press or the computer's search makes in its own
/// frame is not counted; the frames after it are.
/// </summary>
[Collection(QuietProcessCollection.NAME)]
public class FrameAllocationTests
{
    private const int IDLE_FRAMES = 120;

    // Frames of a turn measured after the press: the 0.7 s turn is 42 frames, its first is the press.
    private const int TURN_FRAMES = 38;

    private static readonly Dictionary<string, (int Scene, Action<GameDriver> Setup, int Frames)> Situations = new()
    {
        ["menu"] = (SceneIndex.MAIN_MENU, _ => { }, IDLE_FRAMES),
        ["colour card"] = (SceneIndex.COMPUTER, _ => { }, IDLE_FRAMES),
        ["colour drawn"] = (SceneIndex.COMPUTER, d => d.Press("Choose Random"), IDLE_FRAMES),
        ["computer board"] = (SceneIndex.COMPUTER, d => { d.Press("Choose Black"); d.RunSeconds(3f); }, IDLE_FRAMES),
        ["player's turn against the computer"] = (SceneIndex.COMPUTER, d => { d.Press("Choose Black"); d.RunSeconds(3f); StartTurn(d); }, TURN_FRAMES),
        ["computer's turn"] = (SceneIndex.COMPUTER, d =>
        {
            d.Press("Choose Black");
            d.RunSeconds(3f);
            StartTurn(d);
            d.RunSeconds(ComputerAI.MOVE_WAIT + 0.05f);
        }, 30),
        ["local board"] = (SceneIndex.LOCAL, _ => { }, IDLE_FRAMES),
        ["local turn"] = (SceneIndex.LOCAL, StartTurn, TURN_FRAMES),
        ["pause screen"] = (SceneIndex.LOCAL, d => d.Press("Pause Button"), IDLE_FRAMES),
        ["line won"] = (SceneIndex.LOCAL, d =>
        {
            foreach ((int cell, int quadrant) in new[] { (0, 3), (18, 3), (1, 3), (19, 3), (2, 3), (20, 3), (3, 3), (24, 3) })
            {
                d.Move(cell, quadrant, left: true);
            }
            d.TapCell(4);
        }, IDLE_FRAMES),
    };

    public static TheoryData<string> SituationNames => new(Situations.Keys);

    [Theory]
    [MemberData(nameof(SituationNames))]
    public void SteadyFramesAllocateNothing(string situation)
    {
        (int scene, Action<GameDriver> setup, int frames) = Situations[situation];
        var driver = new GameDriver(scene);
        driver.Step(30);
        setup(driver);
        driver.Step();
        Assert.Equal(0, AllocatedOver(driver, frames));
    }

    [Fact]
    public async Task WaitingOnlineAllocatesNothing()
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        GameDriver game = pair.Join();
        pair.PumpUntil(() => OnlinePair.Control(game).player == 1, "the room");
        game.Step(30);
        Assert.Equal(0, AllocatedOver(game, IDLE_FRAMES));
    }

    /// <summary>Both devices in play, each showing both names and the hint.</summary>
    [Fact]
    public async Task PlayingOnlineAllocatesNothing()
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.PumpUntil(() => white.Shown("Names Line") && black.Shown("Names Line"), "the names shown");
        white.Step(30);
        Assert.Equal(0, AllocatedOver(white, IDLE_FRAMES));
    }

    private static void StartTurn(GameDriver d)
    {
        d.TapCell(0);
        d.TapQuadrant(0);
        d.Press("Turn Left");
    }

    private static long AllocatedOver(GameDriver driver, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        driver.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
