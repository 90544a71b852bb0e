using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms;
using Quadspin.Tests.WindowTesting;

namespace Quadspin.Tests.Window;

/// <summary>
/// Two real windows play a friend's game: one makes it and copies its code, the other types a
/// wrong code on the keyboard, is told so, then pastes the right one from the desktop's clipboard.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class FriendGameWindowTests(VirtualDisplay display) : WindowTestClass("quadspin-friend-")
{
    [Fact]
    public async Task AFriendPastesTheCopiedCodeAndTheTwoWindowsPlay()
    {
        await using RunningRoomServer server = await QuietRoomServer.StartAsync();
        var menu = SceneLayout.Of(SceneIndex.MAIN_MENU);
        var online = SceneLayout.Of(SceneIndex.ONLINE);

        using var host = GameWindow.Start(display, ["--room-address", server.Address]);
        host.WaitForWindow();
        host.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        host.Click(menu.Object("Friend Button"));
        host.WaitFor($"scene loaded {SceneIndex.ONLINE}");
        host.Click(online.Object("Create Game Button"));
        host.WaitFor("room joined");
        // The code and Copy show from the frame after the room is joined.
        host.WaitUntil(() => { host.Click(online.Object("Copy Code Button")); return host.Count("code copied") > 0; }, "the code copied");

        using var friend = GameWindow.Start(display, ["--room-address", server.Address]);
        friend.WaitForWindow();
        friend.WaitFor($"scene loaded {SceneIndex.MAIN_MENU}");
        friend.Click(menu.Object("Friend Button"));
        friend.WaitFor($"scene loaded {SceneIndex.ONLINE}");
        // No code is made of these (no game has it): the card says so and stays.
        for (int i = 0; i < 6; i++)
        {
            friend.Key("z");
        }
        friend.Click(online.Object("Join Game Button"));
        friend.WaitFor("code refused");
        for (int i = 0; i < 6; i++)
        {
            friend.Key("BackSpace");
        }
        friend.Key("ctrl+v");
        friend.WaitFor("code pasted");
        friend.Key("Return");
        friend.WaitFor("game started");
        host.WaitFor("game started");

        friend.PlayMove(online, 14);
        host.WaitFor("places enabled");
        host.RequestClose();
        friend.RequestClose();
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
        Assert.Equal(0, friend.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
    }
}
