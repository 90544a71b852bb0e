using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>Looking for an opponent: something moves, the time waited shows, and Cancel leaves.</summary>
public class WaitingTests
{
    private static string Waited(GameDriver g) => g.TextOf("Waiting Time");

    private static int Seconds(GameDriver g)
    {
        string[] parts = Waited(g).Split(':');
        return int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60
            + int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static float ArcAt(GameDriver g) => g.Object("Waiting Arc").GetComponent<RingRenderer>()!.StartAngle;

    [Fact]
    public async Task TheWaitCountsOnThroughAPauseAndEndsWhenTheOpponentComes()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        pair.PumpUntil(() => Control(white).player == 1);
        white.Step();
        // The room may take a while to come on a busy machine: what counts is how the time moves on.
        int joined = Seconds(white);
        float arc = ArcAt(white);
        pair.RunSeconds(2.5f);
        Assert.True(white.Shown("Waiting Line") && white.Shown("Cancel Button"));
        Assert.InRange(Seconds(white), joined + 2, joined + 3);
        Assert.NotEqual(arc, ArcAt(white));

        int beforePause = Seconds(white);
        white.Press("Pause Button");
        Assert.False(white.Shown("Waiting Line") || white.Shown("Cancel Button"));
        white.RunSeconds(1f);
        white.Press("Resume Button");
        white.Step();
        Assert.True(white.Shown("Waiting Line"));
        Assert.InRange(Seconds(white), beforePause + 1, beforePause + 2);

        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted);
        white.Step();
        black.Step();
        foreach (GameDriver g in new[] { white, black })
        {
            Assert.False(g.Shown("Waiting Line") || g.Shown("Cancel Button"));
        }
    }

    [Fact]
    public async Task CancelLeavesForTheMenuAndNobodyIsMatchedIntoTheRoomLeft()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver first = pair.Join();
        pair.PumpUntil(() => Control(first).player == 1);
        first.Step();

        first.Press("Cancel Button");
        pair.PumpUntil(() => first.World.CurrentScene == SceneIndex.MAIN_MENU, "the menu");
        pair.PumpUntil(() => pair.Server.RoomCount == 0, "the room gone");

        // The next player finds nobody and waits in a room of their own.
        GameDriver next = pair.Join();
        pair.PumpUntil(() => Control(next).player == 1, "the next player waiting");
        next.Step();
        Assert.False(Control(next).isStarted);
        Assert.True(next.Shown("Waiting Line"));
    }

    [Fact]
    public async Task AFailureOffersRetryInsteadOfTheWait()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver lonely = pair.Join(LoopbackPort.SilentAddress());
        pair.PumpUntil(() => lonely.Shown("Retry Button"), "the failure", TimeSpan.FromSeconds(20));
        lonely.Step();

        Assert.False(lonely.Shown("Waiting Line") || lonely.Shown("Cancel Button"));
        Assert.True(lonely.Shown("Menu Button"));
        Assert.Equal(NetworkManager.CONNECT_FAILED, Status(lonely));
    }
}
