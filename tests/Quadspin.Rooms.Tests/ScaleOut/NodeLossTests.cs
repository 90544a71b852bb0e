using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.ScaleOut;

/// <summary>
/// Games played to their end through HAProxy in front of two room nodes run as processes of their own,
/// sharing one Redis, while a node is killed or both are restarted in turn: no game is lost, and both
/// players of every game end with the same board.
/// </summary>
// Nodes as processes, killed and restarted, with timings that want the machine to themselves.
[Collection(MachineAloneCollection.NAME)]
public sealed class NodeLossTests
{
    private static readonly TimeSpan ToTheEnd = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task ANodeKilledMidGameLosesNoGame()
    {
        await using RedisServer redis = await RedisServer.StartAsync();
        using ChildRoomNode doomed = await StartNodeAsync(redis);
        using ChildRoomNode survivor = await StartNodeAsync(redis);
        using LoadBalancer balancer = await LoadBalancer.StartAsync(doomed.Address, survivor.Address);
        // The balancer takes turns, so each game has a player on each node.
        List<ScriptedGame> games = StartGames(balancer.Address, "killed", 4);
        try
        {
            games.ForEach(game => game.MoveLimit = 6);
            ScriptedGame.PlayUntil(games, () => games.All(game => game.Sides.All(side => side.Board.Moves.Count == 6)),
                "six moves in every game", ToTheEnd);

            doomed.Kill();
            games.ForEach(game => game.MoveLimit = int.MaxValue);
            ScriptedGame.PlayUntil(games, () => games.All(game => game.IsFinished), "every game to its end", ToTheEnd);

            AssertNoneLost(games);
            // One player of every game was on the dead node and came back on the live one.
            Assert.All(games, game => Assert.Contains(game.Sides, side => side.Player.Heard.Contains("rejoined")));
        }
        finally
        {
            games.ForEach(game => game.Dispose());
        }
    }

    [Fact]
    public async Task ARollingRestartOfBothNodesUnderTwentyGamesEndsEveryOneWithEqualBoards()
    {
        await using RedisServer redis = await RedisServer.StartAsync();
        var nodes = new List<ChildRoomNode> { await StartNodeAsync(redis), await StartNodeAsync(redis) };
        try
        {
            using LoadBalancer balancer = await LoadBalancer.StartAsync([.. nodes.Select(node => node.Address)]);
            List<ScriptedGame> games = StartGames(balancer.Address, "rolling", 20);
            try
            {
                games.ForEach(game =>
                {
                    game.Pace = TimeSpan.FromMilliseconds(250);
                    game.MoveLimit = 4;
                });
                for (int i = 0; i < nodes.Count; i++)
                {
                    // Moves go on while the node drains and its players move to the other.
                    games.ForEach(game => game.MoveLimit += 10);
                    int restarted = i;
                    Task<ChildRoomNode> restart = Task.Run(() => RestartAsync(nodes[restarted], redis));
                    ScriptedGame.PlayUntil(games, () => restart.IsCompleted, $"node {i + 1} restarted", ToTheEnd);
                    nodes[i] = await restart;
                }
                games.ForEach(game => game.MoveLimit = int.MaxValue);
                ScriptedGame.PlayUntil(games, () => games.All(game => game.IsFinished), "every game to its end", ToTheEnd);

                AssertNoneLost(games);
                // Every player was on a node that stopped, at least once, and came back on another.
                Assert.All(games, game => Assert.All(game.Sides, side => Assert.Contains("rejoined", side.Player.Heard)));
            }
            finally
            {
                games.ForEach(game => game.Dispose());
            }
        }
        finally
        {
            nodes.ForEach(node => node.Dispose());
        }
    }

    private static void AssertNoneLost(List<ScriptedGame> games) => Assert.All(games, game =>
    {
        Assert.Empty(game.Faults);
        Assert.True(game.BoardsEqual);
        Assert.All(game.Sides, side =>
        {
            Assert.DoesNotContain("player left", side.Player.Heard);
            Assert.DoesNotContain("disconnected", side.Player.Heard);
        });
    });

    private static List<ScriptedGame> StartGames(string address, string appId, int count)
    {
        var games = new List<ScriptedGame>();
        try
        {
            for (int seed = 0; seed < count; seed++)
            {
                games.Add(ScriptedGame.Start(address, appId, seed));
            }
            return games;
        }
        catch
        {
            games.ForEach(game => game.Dispose());
            throw;
        }
    }

    /// <summary>SIGTERM, then the node is started again on its port once it is gone, and answers its health check.</summary>
    private static async Task<ChildRoomNode> RestartAsync(ChildRoomNode node, RedisServer redis)
    {
        int port = new Uri(node.Address).Port;
        Assert.True(node.Stop(TimeSpan.FromSeconds(15)), $"the node did not stop on SIGTERM:{Environment.NewLine}{node.Output}");
        ChildRoomNode again = await StartNodeAsync(redis, port);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!(await http.GetAsync($"{again.Address}/health")).IsSuccessStatusCode)
        {
            Assert.True(DateTime.UtcNow < giveUp, "the restarted node never became healthy");
            await Task.Delay(100);
        }
        // The balancer checks every second and takes a node back after one good answer.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        return again;
    }

    /// <summary>A node of this Redis, given its password through the environment as an operator should.</summary>
    private static Task<ChildRoomNode> StartNodeAsync(RedisServer redis, int port = 0) => ChildRoomNode.StartAsync(
        settings: new Dictionary<string, string>
        {
            ["RedisPrefix"] = SharedRedisNodes.PREFIX,
            // Every player comes through the balancer's one address.
            ["MaxConnectionsPerAddress"] = "1000",
        },
        environment: new Dictionary<string, string> { ["Rooms__Redis"] = redis.ConnectionString },
        port: port);
}
