using System.Numerics;
using Quadspin.Game.Online;
using Quadspin.Tests.TestKit;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

public class OnlineGameTests
{
    private static readonly string[] Outcomes = ["Black Won", "White Won", "Draw"];

    private static string[] Shown(GameDriver g) => Outcomes.Where(g.Shown).ToArray();

    [Fact]
    public async Task TheCreatorWaitsAsWhiteAndTheJoinerStartsAsBlack()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        Assert.Equal(Game.Scenes.OnlineGameScene.CONNECTING, white.Get<NetworkManager>().statusText.Text);
        pair.PumpUntil(() => Control(white).player == 1);
        Assert.Equal(NetworkManager.WAITING, white.Get<NetworkManager>().statusText.Text);
        Assert.True(white.Shown("Status Box"));
        Assert.All(Control(white).placeColliders, c => Assert.False(c.Enabled));

        // Taps while waiting do nothing.
        white.TapCell(14);
        Assert.Equal(0, Control(white).table[14]);

        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted);
        foreach (GameDriver g in new[] { white, black })
        {
            Assert.False(g.Shown("Status Box"));
            Assert.True(g.Shown("Black Turn Text"));
            Assert.Equal(2, Control(g).turn);
        }
        Assert.Equal(2, Control(black).player);
        Assert.Equal(1, Control(white).player);
    }

    [Fact]
    public async Task AFullExchangeKeepsBothBoardsEqual()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver? white, GameDriver? black) = pair.JoinTwo();
        OnlineGameControl w = Control(white);
        OnlineGameControl b = Control(black);

        black.TapCell(14);
        pair.PumpUntil(() => w.table[14] == 2, "black's ball");
        Assert.Equal(2, w.turn);
        Assert.True(white.Shown("Black Turn Text"));
        Assert.Equal(["Piece"], white.Played);
        // The ball from the event lies where the ball from the tap lies.
        Vector3 tapped = black.Object("14").Children.First(c => c.Tag == "Ball").Transform.Position;
        Vector3 received = white.Object("14").Children.First(c => c.Tag == "Ball").Transform.Position;
        Assert.Equal(tapped, received);

        // White cannot move during black's turn.
        white.TapCell(0);
        Assert.Equal(0, w.table[0]);

        black.TapQuadrant(1);
        black.Press("Turn Right");
        pair.PumpUntil(() => w.turn == 1, "black's turn");
        Assert.Equal(b.table, w.table);
        Assert.Equal(1, b.turn);
        Assert.True(white.Shown("White Turn Text") && black.Shown("White Turn Text"));
        // Each device words the heading for its own player.
        Assert.Equal(OnlineGameControl.YOUR_MOVE, white.Object("White Turn Text").GetComponent<Quadspin.Engine.Rendering.TextRenderer>()!.Text);
        Assert.Equal(OnlineGameControl.OPPONENTS_MOVE, black.Object("White Turn Text").GetComponent<Quadspin.Engine.Rendering.TextRenderer>()!.Text);
        Assert.Equal(["Piece", "Turn"], white.Played);

        // White's targets wake exactly one second after the turn arrived, never at once.
        double arrived = white.World.Time.Time;
        while (!w.placeColliders[0].Enabled)
        {
            Assert.True(white.World.Time.Time - arrived < 1.0 - 1e-6 || white.World.Time.Time - arrived >= 1.0);
            white.Step();
            Assert.True(white.World.Time.Time - arrived < 1.2);
        }
        Assert.InRange(white.World.Time.Time - arrived, 1.0, 1.0 + 1.5 / 60.0);

        // Black now waits; its taps do nothing.
        black.TapCell(0);
        Assert.Equal(0, b.table[0]);

        pair.Move(white, black, 0, 0, true);
        Assert.Equal(w.table, b.table);
        Assert.Equal(2, w.turn);
        Assert.Equal(2, b.turn);
    }

    /// <summary>
    /// Black plays the even entries, white the odd ones. Cells count row by row, six to a row, and
    /// most early moves turn quadrant 3 to leave the lines being built alone. In "both colours at
    /// once" the last move turns quadrant 1 left: white's 5 and 11 go to 3 and 4, completing 0 to
    /// 4, while black's 4 goes to 9 and 10 stays, completing 6 to 10, hence a draw. The full board
    /// has 36 moves; a cell may recur, as 30 does, because a turn carried its ball away.
    /// </summary>
    public static TheoryData<string, (int Cell, int Quadrant, bool Left)[], string> Games => new()
    {
        {
            "black wins by a ball",
            [(0, 3, true), (18, 3, true), (1, 3, true), (19, 3, true), (2, 3, true), (20, 3, true), (3, 3, true), (24, 3, true), (4, 3, true)],
            "Black Won"
        },
        {
            "white wins by black's turn",
            [(18, 3, true), (0, 3, true), (19, 3, true), (1, 3, true), (24, 3, true), (2, 3, true), (25, 3, true), (5, 3, true), (30, 3, true), (11, 3, true), (31, 1, true)],
            "White Won"
        },
        {
            "both colours at once",
            [(6, 3, true), (0, 3, true), (7, 3, true), (1, 3, true), (8, 3, true), (2, 3, true), (10, 3, true), (5, 3, true), (4, 3, true), (11, 3, true), (30, 1, true)],
            "Draw"
        },
        {
            "a full board",
            [(33, 3, true), (14, 3, true), (7, 3, false), (26, 0, true), (6, 0, true), (1, 3, true), (27, 1, true), (30, 2, true), (30, 2, true),
             (22, 1, false), (19, 3, true), (15, 3, false), (33, 1, false), (14, 1, true), (5, 1, true), (21, 3, false), (8, 3, true), (11, 2, true),
             (32, 0, false), (1, 3, false), (28, 2, false), (33, 3, true), (14, 0, false), (16, 0, true), (34, 1, false), (26, 0, true), (4, 0, true),
             (11, 2, false), (3, 1, false), (29, 2, false), (32, 1, true), (17, 2, true), (14, 0, false), (10, 3, true), (25, 2, true), (31, 2, true)],
            "Draw"
        },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public async Task BothDevicesReachTheSameOutcome(string game, (int Cell, int Quadrant, bool Left)[] moves, string outcome)
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver? white, GameDriver? black) = pair.JoinTwo();
        for (int k = 0; k < moves.Length; k++)
        {
            GameDriver mover = k % 2 == 0 ? black : white;
            GameDriver other = k % 2 == 0 ? white : black;
            // Checked before every move, so the game cannot end earlier than its last entry.
            Assert.Empty(Shown(white));
            pair.Move(mover, other, moves[k].Cell, moves[k].Quadrant, moves[k].Left);
            Assert.Equal(Control(mover).table, Control(other).table);
        }
        // Lets the end of the game play out on both devices before the screens are read.
        pair.RunSeconds(1.5f);

        foreach (GameDriver g in new[] { white, black })
        {
            Assert.Equal([outcome], Shown(g));
            Assert.False(Control(g).isPlaying, game);
            Assert.True(g.Shown("Menu Button"));
            Assert.False(g.Shown("Pause Button"));
            Assert.Equal("Over", g.Played[^1]);
        }
        // Nothing is left to tap on either device.
        foreach (GameDriver g in new[] { white, black })
        {
            // A copy, because the comparison below would otherwise hold the live table against
            // itself.
            int[] table = Control(g).table.ToArray();
            int sounds = g.Played.Count;
            for (int cell = 0; cell < 36; cell++)
            {
                g.TapCell(cell);
            }

            g.TapQuadrant(0);
            Assert.Equal(table, Control(g).table);
            Assert.Equal(sounds, g.Played.Count);
            Assert.False(g.Shown("Area0"));
        }
    }

    [Fact]
    public async Task AWinningBallSendsNoTurnEvent()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver? white, GameDriver? black) = pair.JoinTwo();
        pair.PlayBlackWin(white, black);
        pair.RunSeconds(2f);
        Assert.Equal(2, Control(white).turn);
        Assert.Equal("Over", white.Played[^1]);
        Assert.DoesNotContain("Turn", white.Played.TakeLast(2));
        Assert.Equal(["Black Won"], Shown(white));
    }

    [Fact]
    public async Task EventsArePlayedWhilePausedAndTheOpponentLeavingWinsTheGame()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver? white, GameDriver? black) = pair.JoinTwo();
        white.Press("Pause Button");
        Assert.False(Control(white).isPlaying);
        pair.Move(black, white, 14, 1, false);
        Assert.Equal(2, Control(white).table[14]);
        white.Press("Resume Button");
        pair.Move(white, black, 20, 2, true);

        black.LeaveByThePauseMenu();
        pair.PumpUntil(() => white.Get<NetworkManager>().statusText.Text == NetworkManager.OPPONENT_LEFT, "the opponent leaving");
        Assert.Equal(["White Won"], Shown(white));
        Assert.True(white.Shown("Status Box"));
        Assert.True(white.Shown("Menu Button"));
        Assert.False(white.Shown("Pause Button"));
        Assert.False(white.Shown("Black Turn Text"));
        Assert.False(Control(white).isPlaying);
        pair.PumpUntil(() => pair.Server.RoomCount == 0, "the room to go");
    }

    /// <summary>
    /// In the paused case no outcome is on screen and none may appear; in the other, "Black Won"
    /// must not turn into a win for white.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnOpponentLeavingWhilePausedOrAfterTheEndChangesNothingOnScreen(bool paused)
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver? white, GameDriver? black) = pair.JoinTwo();
        if (paused)
        {
            white.Press("Pause Button");
        }
        else
        {
            foreach ((int b, int w) in new[] { (0, 18), (1, 19), (2, 20), (3, 24) })
            {
                pair.Move(black, white, b, 3, true);
                pair.Move(white, black, w, 3, true);
            }
            pair.Move(black, white, 4, 3, true);
        }
        string[] before = Shown(white);
        // Ends black's game without its menu. The pair's DisposeAsync shuts the same world down
        // again, so Shutdown has to bear a second call.
        black.World.Shutdown();
        pair.PumpUntil(() => white.Get<NetworkManager>().statusText.Text == NetworkManager.OPPONENT_LEFT, "the opponent leaving");
        Assert.Equal(before, Shown(white));
        Assert.Equal(paused, white.Shown("Pause Screen"));
    }
}
