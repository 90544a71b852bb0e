using Quadspin.Game.Online;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>Two headless games on two room nodes that share their rooms through Redis, straight or behind one balancer address.</summary>
public sealed class TwoNodeGameTests
{
    public enum Route { EachOnItsOwnNode, ThroughTheBalancer }

    [Theory]
    [InlineData(Route.EachOnItsOwnNode)]
    [InlineData(Route.ThroughTheBalancer)]
    public async Task AGameAcrossTwoNodesPlaysToTheSameOutcomeOnBothDevices(Route route)
    {
        await using OnlinePair pair = await StartOnTwoNodesAsync();
        using LoadBalancer? balancer = route == Route.ThroughTheBalancer
            ? await LoadBalancer.StartAsync(pair.Server.Address, pair.SecondNode.Address)
            : null;
        (GameDriver white, GameDriver black) = balancer is null
            ? pair.JoinTwo(pair.Server.Address, pair.SecondNode.Address)
            : pair.JoinTwo(balancer.Address, balancer.Address);

        (int Cell, int Quadrant, bool Left)[] moves =
            [(0, 3, true), (18, 3, true), (1, 3, true), (19, 3, true), (2, 3, true), (20, 3, true), (3, 3, true), (24, 3, true), (4, 3, true)];
        for (int k = 0; k < moves.Length; k++)
        {
            GameDriver mover = k % 2 == 0 ? black : white;
            GameDriver other = k % 2 == 0 ? white : black;
            pair.Move(mover, other, moves[k].Cell, moves[k].Quadrant, moves[k].Left);
            Assert.Equal(Control(mover).table, Control(other).table);
        }
        pair.RunSeconds(1.5f);

        foreach (GameDriver g in new[] { white, black })
        {
            Assert.True(g.Shown("Black Won"));
            Assert.False(Control(g).isPlaying);
            Assert.Equal("Over", g.Played[^1]);
        }
    }

    /// <summary>
    /// A node told to stop in the middle of a game played through the balancer: its player is sent to
    /// the other node with its seat, and the game goes on to the same end on both devices; neither ever
    /// shows the game lost.
    /// </summary>
    [Fact]
    public async Task AGameWhoseNodeStopsMidwayGoesOnThroughTheOtherToTheSameEnd()
    {
        await using OnlinePair pair = await StartOnTwoNodesAsync();
        using LoadBalancer balancer = await LoadBalancer.StartAsync(pair.Server.Address, pair.SecondNode.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(balancer.Address, balancer.Address);
        var shown = new HashSet<string>();
        void Watch()
        {
            shown.Add(Status(white));
            shown.Add(Status(black));
        }

        (int Cell, int Quadrant, bool Left)[] moves =
            [(0, 3, true), (18, 3, true), (1, 3, true), (19, 3, true), (2, 3, true), (20, 3, true), (3, 3, true), (24, 3, true), (4, 3, true)];
        Task? stopping = null;
        for (int k = 0; k < moves.Length; k++)
        {
            if (k == 4)
            {
                Assert.True(pair.Server.ConnectionCount > 0, "a player of the game is on the node that stops");
                stopping = pair.Server.DrainAsync();
                pair.PumpUntil(() =>
                {
                    Watch();
                    return stopping.IsCompleted && !white.Shown("Status Box") && !black.Shown("Status Box");
                }, "the stopped node's player back in the game", TimeSpan.FromSeconds(20));
            }
            GameDriver mover = k % 2 == 0 ? black : white;
            GameDriver other = k % 2 == 0 ? white : black;
            pair.Move(mover, other, moves[k].Cell, moves[k].Quadrant, moves[k].Left);
            Watch();
            Assert.Equal(Control(mover).table, Control(other).table);
        }
        pair.RunSeconds(1.5f);

        Assert.Equal(0, pair.Server.ConnectionCount);
        Assert.DoesNotContain(NetworkManager.OPPONENT_LEFT, shown);
        Assert.DoesNotContain(NetworkManager.CONNECTION_LOST, shown);
        foreach (GameDriver g in new[] { white, black })
        {
            Assert.True(g.Shown("Black Won"));
            Assert.Equal("Over", g.Played[^1]);
        }
    }
}
