using Quadspin.Game.Online;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.Online;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

public class NavigationTests
{
    [Theory]
    [InlineData("Computer Button", SceneIndex.COMPUTER)]
    [InlineData("Local Button", SceneIndex.LOCAL)]
    public void EachMenuEntryOpensItsMode(string entry, int scene)
    {
        var driver = new GameDriver(SceneIndex.MAIN_MENU);
        driver.Press(entry);
        Assert.Equal(scene, driver.World.CurrentScene);
        driver.Step();
        driver.LeaveByThePauseMenu();
        Assert.Equal(SceneIndex.MAIN_MENU, driver.World.CurrentScene);
    }

    [Fact]
    public async Task LeavingTheOnlineGameEndsTheConnectionBeforeTheMenuLoads()
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        GameDriver game = pair.Join();
        game.World.LoadScene(SceneIndex.MAIN_MENU);
        game.Step();
        game.Press("Online Button");
        pair.PumpUntil(() => game.Get<OnlineGameControl>().player == 1, "the room");
        Assert.Equal(1, pair.Server.RoomCount);

        game.LeaveByThePauseMenu();

        Assert.Equal(SceneIndex.MAIN_MENU, game.World.CurrentScene);
        Assert.False(RoomLink.For(game.World).Client.IsConnected);
        pair.PumpUntil(() => pair.Server.RoomCount == 0 && pair.Server.ConnectionCount == 0, "the server to let go");

        // Back in: connects again and finds a room.
        game.Press("Online Button");
        pair.PumpUntil(() => game.Get<OnlineGameControl>().player == 1, "a room again");
    }
}
