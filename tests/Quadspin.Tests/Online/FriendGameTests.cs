using Quadspin.Engine.Input;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>A game with a friend: one makes it and passes its code on, the other types or pastes it in.</summary>
public class FriendGameTests
{
    private static GameDriver Friend(OnlinePair pair) =>
        pair.Join(configure: link => link.WithAFriend = true);

    private static string HostAndReadCode(OnlinePair pair, GameDriver host)
    {
        host.Press("Create Game Button");
        pair.PumpUntil(() => Control(host).player == 1 && host.Shown("Game Code Line"), "the game made");
        string code = host.Get<NetworkManager>().GameCode!;
        Assert.Equal("Game code: " + code, host.TextOf("Game Code Text"));
        return code;
    }

    [Fact]
    public void TheMenuEntryOpensTheCardAndPlayOnlineDoesNot()
    {
        foreach ((string entry, bool card) in new[] { ("Friend Button", true), ("Online Button", false) })
        {
            var menu = new GameDriver(SceneIndex.MAIN_MENU);
            menu.Press(entry);
            menu.Step(2);
            Assert.Equal(SceneIndex.ONLINE, menu.World.CurrentScene);
            Assert.Equal(card, menu.Shown("Friend Card"));
            Assert.Equal(!card, menu.Shown("Status Box"));
            menu.World.Shutdown();
        }
    }

    [Fact]
    public async Task AFriendTypingTheCodeMeetsTheHostAndNoStrangerComesBetween()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver host = Friend(pair);
        string code = HostAndReadCode(pair, host);
        host.Press("Copy Code Button");
        Assert.Equal(code, host.World.Clipboard.Text);

        GameDriver stranger = pair.Join();
        pair.PumpUntil(() => Control(stranger).player == 1, "the stranger waiting alone");

        GameDriver friend = Friend(pair);
        friend.Step();
        // Typing is text while the card is up: M does not mute, a space or a dash is passed over.
        friend.Host.Type("m");
        Assert.False(friend.World.SoundMuted);
        friend.Host.PressKey(Key.Backspace);
        friend.Host.Type(code[..3].ToLowerInvariant() + "-" + code[3..]);
        Assert.Equal(code, friend.Get<FriendCard>().Code);
        friend.Host.PressKey(Key.Enter);

        pair.PumpUntil(() => Control(host).isStarted && Control(friend).isStarted, "the friends' game");
        Assert.False(Control(stranger).isStarted);
        Assert.Equal(2, Control(friend).player);
        Assert.False(friend.Shown("Friend Card"));
        pair.Move(friend, host, 14, 1, left: false);
        Assert.Equal(Control(host).table, Control(friend).table);
    }

    [Fact]
    public async Task AWrongCodeIsSaidOnTheCardAndAPastedOneThenJoins()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver host = Friend(pair);
        string code = HostAndReadCode(pair, host);
        string wrong = code[0] == 'A' ? "B" + code[1..] : "A" + code[1..];

        GameDriver friend = Friend(pair);
        friend.Press("Join Game Button");
        Assert.Equal(FriendCard.INCOMPLETE, friend.TextOf("Friend Message"));
        friend.Host.Type(wrong);
        friend.Press("Join Game Button");
        pair.PumpUntil(() => friend.TextOf("Friend Message") == FriendCard.NO_SUCH_GAME, "the wrong code refused");
        Assert.True(friend.Shown("Friend Card"));
        Assert.False(Control(friend).isStarted);

        for (int i = 0; i < 6; i++)
        {
            friend.Host.PressKey(Key.Backspace);
        }
        friend.World.Clipboard.Text = " " + code + "\n";
        friend.Host.PressKey(Key.Paste);
        friend.Press("Join Game Button");
        pair.PumpUntil(() => Control(host).isStarted && Control(friend).isStarted, "the game by the pasted code");
    }
}
