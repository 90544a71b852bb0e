using Quadspin.Game.Online;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>"Play again" after an online game: the same room with the colours swapped when both ask, a new opponent once the other left.</summary>
public sealed class RematchTests
{
    private static string? RoomName(GameDriver g) => RoomLink.For(g.World).Client.CurrentRoom?.Name;

    /// <summary>Waits until both devices play a new game in the room, having loaded the scene afresh.</summary>
    private static void SecondGame(OnlinePair pair, GameDriver a, GameDriver b) =>
        pair.PumpUntil(() => Control(a).isStarted && Control(b).isStarted && !Control(a).IsEnded && !Control(b).IsEnded,
            "the second game", state: () => Status(a) + " / " + Status(b));

    [Fact]
    public async Task WhenBothPlayAgainTheSameRoomStartsAnewWithTheColoursSwapped()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver ann = pair.Join(name: "Ann");
        pair.PumpUntil(() => Control(ann).player == 1, "Ann waiting as white");
        GameDriver bob = pair.Join(name: "Bob");
        pair.PumpUntil(() => Control(ann).isStarted && Control(bob).isStarted, "the first game");
        string room = RoomName(ann)!;
        pair.PlayBlackWin(white: ann, black: bob);
        Assert.True(ann.Shown("Play Again Button") && bob.Shown("Play Again Button"));

        // The first to ask waits; nothing starts on one ask.
        ann.Press("Play Again Button");
        pair.RunSeconds(0.5f);
        Assert.Equal(NetworkManager.WAITING_FOR_REMATCH, Status(ann));
        Assert.False(ann.Shown("Play Again Button"));
        Assert.True(Control(ann).IsEnded && Control(bob).IsEnded);

        bob.Press("Play Again Button");
        SecondGame(pair, ann, bob);
        Assert.Equal(2, Control(ann).player);
        Assert.Equal(1, Control(bob).player);
        Assert.Equal(room, RoomName(ann));
        Assert.Equal(room, RoomName(bob));
        Assert.Equal(1, pair.Server.RoomCount);
        pair.PumpUntil(() => ann.TextOf("White Name") == "White: Bob" && bob.TextOf("Black Name") == "Black: Ann", "the names beside the new colours");
        Assert.Equal("Black: Ann (you)", ann.TextOf("Black Name"));
        Assert.Equal("White: Bob (you)", bob.TextOf("White Name"));

        // Ann plays black now and starts; the boards agree.
        pair.Move(ann, bob, 14, 1, left: false);
        pair.Move(bob, ann, 21, 2, left: true);
        Assert.Equal(Control(ann).table, Control(bob).table);
        Assert.Equal(2, Control(ann).model.Moves.Count);
    }

    /// <summary>Two nodes sharing Redis, a player on each: the node that takes the second ask tells the other's player through the other node.</summary>
    [Fact]
    public async Task ARematchAcrossTwoNodesSwapsTheColoursOnBoth()
    {
        await using OnlinePair pair = await StartOnTwoNodesAsync();
        GameDriver ann = pair.Join(pair.Server.Address, name: "Ann");
        pair.PumpUntil(() => Control(ann).player == 1, "Ann waiting as white");
        GameDriver bob = pair.Join(pair.SecondNode.Address, name: "Bob");
        pair.PumpUntil(() => Control(ann).isStarted && Control(bob).isStarted, "the first game");
        pair.PumpUntil(() => ann.TextOf("Black Name") == "Black: Bob" && bob.TextOf("White Name") == "White: Ann", "the names across the nodes");
        pair.PlayBlackWin(white: ann, black: bob);

        bob.Press("Play Again Button");
        pair.RunSeconds(0.3f);
        ann.Press("Play Again Button");
        SecondGame(pair, ann, bob);
        Assert.Equal((2, 1), (Control(ann).player, Control(bob).player));
        Assert.Equal(RoomName(ann), RoomName(bob));
        pair.Move(ann, bob, 14, 1, left: false);
        Assert.Equal(Control(ann).table, Control(bob).table);
    }

    /// <summary>A friend's game keeps its code through a rematch; once the friend is gone, Play again offers the friend's card again.</summary>
    [Fact]
    public async Task AFriendsGameKeepsItsCodeAndAfterTheFriendLeftOffersTheCardAgain()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver host = pair.Join(configure: link => link.WithAFriend = true);
        host.Step();
        host.Press("Create Game Button");
        pair.PumpUntil(() => Control(host).player == 1 && host.Get<NetworkManager>().GameCode is not null, "the game made");
        string code = host.Get<NetworkManager>().GameCode!;
        GameDriver friend = pair.Join(configure: link => link.WithAFriend = true);
        friend.Step();
        friend.Host.Type(code);
        friend.Press("Join Game Button");
        pair.PumpUntil(() => Control(host).isStarted && Control(friend).isStarted, "the friends' game");
        pair.PlayBlackWin(white: host, black: friend);

        host.Press("Play Again Button");
        pair.RunSeconds(0.3f);
        friend.Press("Play Again Button");
        pair.PumpUntil(() => Control(host).isStarted && Control(friend).isStarted && !Control(host).IsEnded, "the second game");
        Assert.Equal(code, host.Get<NetworkManager>().GameCode);
        Assert.Equal(code, friend.Get<NetworkManager>().GameCode);
        Assert.Equal(1, Control(friend).player);

        friend.LeaveByThePauseMenu();
        pair.PumpUntil(() => Control(host).IsEnded && host.Shown("Play Again Button"), "the friend gone");
        host.Press("Play Again Button");
        pair.PumpUntil(() => host.Shown("Friend Card"), "the friend's card again", state: () =>
            $"scene {host.World.CurrentScene}, status {Status(host)}, started {Control(host).isStarted}, in room {RoomLink.For(host.World).Client.InRoom}");
    }

    [Fact]
    public async Task WhenTheOtherLeavesInsteadTheWaitEndsAndPlayAgainFindsANewOpponent()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.PlayBlackWin(white, black);
        white.Press("Play Again Button");
        pair.RunSeconds(0.3f);
        Assert.Equal(NetworkManager.WAITING_FOR_REMATCH, Status(white));

        black.Press("Menu Button");
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_LEFT, "the leave heard");
        Assert.True(white.Shown("Play Again Button"));
        // Still the first game's outcome.
        Assert.True(white.Shown("Black Won"));

        white.Press("Play Again Button");
        pair.PumpUntil(() => Control(white).player == 1 && !Control(white).IsEnded, "white searching again");
        GameDriver stranger = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(stranger).isStarted, "a game with a new opponent");
        pair.Move(stranger, white, 7, 0, left: true);
        Assert.Equal(Control(white).table, Control(stranger).table);
    }

    /// <summary>
    /// Play again asked while the opponent's line is down cannot be kept: the asker is told so and may
    /// ask again, and once the opponent is back both asks start the next game. Before, the asker
    /// waited for good and, its ask gone, the two waited for each other.
    /// </summary>
    [Fact]
    public async Task PlayAgainWhileTheOpponentIsAwayIsRefusedAndCanBeAskedAgainOnceItIsBack()
    {
        await using OnlinePair pair = await StartAsync();
        using var blackLine = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: blackLine.Address);
        pair.PlayBlackWin(white, black);

        blackLine.Cut();
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_RECONNECTING, "black's seat held");
        white.Press("Play Again Button");
        pair.PumpUntil(() => Status(white) == NetworkManager.REMATCH_REFUSED, "the ask refused", state: () => Status(white));
        Assert.False(RoomLink.For(white.World).Client.IsReconnecting);
        Assert.True(white.Shown("Play Again Button"));

        blackLine.Restore();
        pair.PumpUntil(() => !white.Shown("Status Box") && !RoomLink.For(black.World).Client.IsReconnecting, "black back",
            state: () => Status(white) + " / " + Status(black));
        white.Press("Play Again Button");
        pair.RunSeconds(0.3f);
        black.Press("Play Again Button");
        SecondGame(pair, white, black);
        Assert.Equal(2, Control(white).player);
        Assert.Equal(1, Control(black).player);
    }

    public enum LineBack { Soon, Never }

    /// <summary>
    /// The asker's line is cut while it waits for the opponent's answer: back soon, the ask still
    /// stands and the wait says so again; never back, the wait ends and Play again is offered anew.
    /// </summary>
    [Theory]
    [InlineData(LineBack.Soon)]
    [InlineData(LineBack.Never)]
    public async Task AnAskersLineCutWhileItWaitsEitherWaitsOnOrIsFreedToPlayAgain(LineBack back)
    {
        await using OnlinePair pair = await StartAsync();
        using var whiteLine = new TcpRelay(pair.Server.Address);
        GameDriver white = pair.Join(whiteLine.Address, options: new RoomClientOptions { ReconnectWindow = TimeSpan.FromSeconds(2) });
        pair.PumpUntil(() => Control(white).player == 1, "white in a room");
        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted, "the game started");
        pair.PlayBlackWin(white, black);
        white.Press("Play Again Button");
        pair.RunSeconds(0.3f);

        whiteLine.Cut();
        pair.PumpUntil(() => RoomLink.For(white.World).Client.IsReconnecting, "white's line lost");
        if (back == LineBack.Never)
        {
            pair.PumpUntil(() => Status(white) == NetworkManager.CONNECTION_LOST, "white given up", state: () => Status(white));
            Assert.False(white.Get<NetworkManager>().AwaitsRematch);
            Assert.True(white.Shown("Play Again Button"));
            return;
        }

        whiteLine.Restore();
        pair.PumpUntil(() => !RoomLink.For(white.World).Client.IsReconnecting, "white back");
        Assert.Equal(NetworkManager.WAITING_FOR_REMATCH, Status(white));
        black.Press("Play Again Button");
        SecondGame(pair, white, black);
        Assert.Equal(2, Control(white).player);
    }
}
