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
}
