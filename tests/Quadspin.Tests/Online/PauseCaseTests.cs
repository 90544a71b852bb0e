using Quadspin.Game.Online;
using Quadspin.Tests.TestKit;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>What happens behind the pause screen is applied, or refused, when the player comes back.</summary>
public class PauseCaseTests
{
    private static readonly string[] Outcomes = ["Black Won", "White Won", "Draw"];

    private static string[] Shown(GameDriver g) => Outcomes.Where(g.Shown).ToArray();

    [Fact]
    public async Task AnOpponentWhoLeftDuringThePauseWinsTheGameOnResume()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.Move(black, white, 14, 1, false);
        white.Press("Pause Button");

        black.LeaveByThePauseMenu();
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_LEFT, "the opponent leaving");
        Assert.Empty(Shown(white));

        white.Press("Resume Button");
        Assert.Equal(["White Won"], Shown(white));
        Assert.True(white.Shown("Status Box"));
        Assert.Equal(NetworkManager.OPPONENT_LEFT, Status(white));
        Assert.False(Control(white).isPlaying);
        Assert.True(white.Shown("Menu Button"));

        // No move alone after that.
        white.RunSeconds(1.2f);
        white.TapCell(20);
        Assert.Equal(0, Control(white).table[20]);
    }

    [Fact]
    public async Task AnOpponentArrivingDuringThePauseStartsTheGamePausedAndNoTapGetsThrough()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        pair.PumpUntil(() => Control(white).player == 1, "the room");
        white.Press("Pause Button");
        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted, "the start");

        Assert.False(Control(white).isPlaying);
        Assert.True(white.Shown("Pause Screen"));
        Assert.False(white.Shown("Status Box"));
        pair.Move(black, white, 14, 1, false);

        // White's turn, paused: a tap on the pause screen over a cell (away from its buttons) reaches nothing.
        white.TapCell(0);
        Assert.Equal(0, Control(white).table[0]);
        Assert.True(white.Shown("Pause Screen"));

        white.Press("Resume Button");
        Assert.True(Control(white).isPlaying);
        pair.Move(white, black, 0, 2, true);
        Assert.Equal(Control(white).table, Control(black).table);
    }

    [Fact]
    public async Task AGameEndedDuringThePauseStaysEndedAndALaterLeaveAddsNoSecondWinner()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        foreach ((int b, int w) in new[] { (0, 18), (1, 19), (2, 20), (3, 24) })
        {
            pair.Move(black, white, b, 3, true);
            pair.Move(white, black, w, 3, true);
        }
        white.Press("Pause Button");
        pair.Move(black, white, 4, 3, true);
        Assert.Equal(["Black Won"], Shown(white));

        white.Press("Resume Button");
        Assert.False(Control(white).isPlaying);
        black.World.Shutdown();
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_LEFT, "the opponent leaving");
        Assert.Equal(["Black Won"], Shown(white));
        Assert.False(Control(white).isPlaying);
    }
}
