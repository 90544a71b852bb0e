using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;
using Player = Quadspin.Rooms.Tests.Support.Player;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// The players of a game through a real server: names passed to the others that take them, a
/// resignation heard before the leave, and another game in the same room with the colours swapped.
/// </summary>
public abstract class GamePlayersTests(DirectoryUnderTest directory)
{
    private static (Player White, Player Black) Pair(RunningRoomServer server)
    {
        Player white = Player.Connect(server.Address).MatchAtOnce();
        Player black = Player.Connect(server.Address).MatchAtOnce();
        Pump.Until(() => white.Heard.Contains("player entered"), "the pair met", white.Client, black.Client);
        Assert.True(white.Client.IsMasterClient);
        return (white, black);
    }

    [Fact]
    public async Task ANameGoesToTheOtherTrimmedAndAGameOfTheOldKindHearsNone()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        (Player white, Player black) = Pair(server);
        using (white)
        using (black)
        {
            Assert.True(white.Client.SetPlayerName("  Ann  ").Succeeded);
            Assert.True(black.Client.SetPlayerName("Zoë 😀").Succeeded);
            Pump.Until(() => white.Names.Count == 1 && black.Names.Count == 1, "both names across", white.Client, black.Client);
            Assert.Equal("Ann", black.Names[white.Client.LocalActorNumber]);
            Assert.Equal("Ann", black.Client.CurrentRoom!.NameOf(white.Client.LocalActorNumber));
            Assert.Equal("Zoë 😀", white.Names[black.Client.LocalActorNumber]);
            // An empty name takes the name back.
            Assert.True(white.Client.SetPlayerName("").Succeeded);
            Pump.Until(() => black.Names[white.Client.LocalActorNumber] == "", "the name taken back", white.Client, black.Client);
            Assert.Null(black.Client.CurrentRoom!.NameOf(white.Client.LocalActorNumber));
        }

        // A client that did not ask for names hears neither a name nor a resignation, only the leave.
        await using RawPeer old = await RawPeer.ConnectAsync(server.Address);
        Assert.True((await old.CreateRoomAsync()).Succeeded);
        using var namer = Player.Connect(server.Address);
        Assert.True(namer.Client.JoinRandomRoom());
        Pump.Until(() => namer.Client.CurrentRoom is { PlayerCount: 2 }, "with the old kind", namer.Client);
        int actor = namer.Client.LocalActorNumber;
        Assert.True(namer.Client.SetPlayerName("Ann").Succeeded);
        Assert.True(namer.Client.Resign());
        Pump.Until(() => !old.Heard.IsEmpty, "the leave heard", namer.Client);
        Assert.Equal([$"{RoomHubNames.PLAYER_LEFT} {actor}"], old.Heard);
    }

    [Fact]
    public async Task AResignationIsHeardBeforeTheLeaveAndTheResignerIsOut()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        (Player white, Player black) = Pair(server);
        using (white)
        using (black)
        {
            int resigner = black.Client.LocalActorNumber;
            Assert.True(black.Client.Resign());
            Assert.False(black.Client.InRoom);
            Pump.Until(() => white.PlayersLeft.Count == 1 && black.Heard.Contains("left"), "the resignation", white.Client, black.Client);
            Assert.Equal(["player resigned", "player left"], white.Heard.SkipWhile(h => h != "player resigned"));
            Assert.Equal([resigner], white.PlayersLeft);
            Assert.Equal(1, white.Client.CurrentRoom!.PlayerCount);
            // Out of the room, there is nothing to resign.
            Assert.False(black.Client.Resign());
        }
    }

    [Fact]
    public async Task ARematchWhenBothAskStartsTheSameRoomWithTheColoursSwapped()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        (Player white, Player black) = Pair(server);
        using (white)
        using (black)
        {
            string room = white.Client.CurrentRoom!.Name;
            Assert.True(white.Client.RaiseEvent(1, [14, -1.15f, 1.15f]));
            Pump.Until(() => black.Events.Count == 1, "a move of the first game", white.Client, black.Client);
            white.Heard.Clear();
            black.Heard.Clear();

            Assert.True(white.Client.AskRematch());
            // Nothing starts on one ask.
            Assert.True(black.Client.RaiseEvent(2, [1, "Places1"]));
            Pump.Until(() => white.Events.Count == 1, "the first game goes on", white.Client, black.Client);
            Assert.Empty(white.Heard);
            Assert.Empty(black.Heard);

            Assert.True(black.Client.AskRematch());
            Pump.Until(() => black.Heard.Contains("player entered") && white.Heard.Contains("joined"), "the second game", white.Client, black.Client);
            Assert.Equal(["created", "joined", "player entered"], black.Heard);
            Assert.Equal(["joined"], white.Heard);
            Assert.True(black.Client.IsMasterClient);
            Assert.False(white.Client.IsMasterClient);
            Assert.Equal(room, black.Client.CurrentRoom!.Name);
            Assert.Equal(room, white.Client.CurrentRoom!.Name);
            Assert.Equal(2, white.Client.CurrentRoom.PlayerCount);
            Assert.Empty(white.Refusals.Concat(black.Refusals));

            // The numbers start again in the new game, and each side's first event goes across.
            Assert.True(white.Client.RaiseEvent(1, [20, 1.15f, -1.15f]));
            Assert.True(black.Client.RaiseEvent(1, [15, 1.15f, 1.15f]));
            Pump.Until(() => black.Events.Count == 2 && white.Events.Count == 2, "the second game's first moves", white.Client, black.Client);
            Assert.Equal(20, black.Events[^1].Payload[0]);
            Assert.Equal(15, white.Events[^1].Payload[0]);

            // And round again: white is the master once more.
            white.Heard.Clear();
            Assert.True(black.Client.AskRematch());
            Assert.True(white.Client.AskRematch());
            Pump.Until(() => white.Heard.Contains("player entered"), "the third game", white.Client, black.Client);
            Assert.True(white.Client.IsMasterClient);
        }
    }

    [Fact]
    public async Task ARematchAskedOfAPlayerWhoLeftIsRefusedAndTheAskerHearsTheLeave()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        (Player white, Player black) = Pair(server);
        using (white)
        using (black)
        {
            Assert.True(white.Client.AskRematch());
            // The server takes one connection's calls in order: once black has white's name, sent
            // after the ask, the ask was taken while black was still there.
            Assert.True(white.Client.SetPlayerName("Ann").Succeeded);
            Pump.Until(() => black.Names.Count == 1, "the ask taken", white.Client, black.Client);
            Assert.True(black.Client.LeaveRoom());
            Pump.Until(() => white.PlayersLeft.Count == 1, "the leave heard", white.Client, black.Client);

            Assert.True(white.Client.AskRematch());
            Pump.Until(() => white.Refusals.Count == 1, "the refusal", white.Client);
            Assert.Equal(ResultCodes.NO_REMATCH, white.Refusals[0].Code);
            Assert.True(white.Client.IsMasterClient);
            Assert.Equal(1, white.Client.CurrentRoom!.PlayerCount);
        }
    }
}

public sealed class GamePlayersInMemoryTests() : GamePlayersTests(new InMemoryDirectory());

public sealed class GamePlayersInRedisTests(RedisDirectory redis) : GamePlayersTests(redis), IClassFixture<RedisDirectory>;

/// <summary>
/// A bad name is refused by all three: the sender's client never sends it, the server never passes
/// it on, and a receiving client given one by a hostile server shows none, with the reason.
/// </summary>
public sealed class BadNameTests
{
    public static readonly (string Name, string Reason)[] BadNames =
    [
        ("Ann\nBob", PlayerNames.LINE_BREAK),
        ("Ann\rBob", PlayerNames.LINE_BREAK),
        ("Ann\u0085Bob", PlayerNames.LINE_BREAK),
        ("Ann\u2028Bob", PlayerNames.LINE_BREAK),
        ("Ann\u2029Bob", PlayerNames.LINE_BREAK),
        ("Ann\tBob", PlayerNames.CONTROL),
        ("Ann\u0007", PlayerNames.CONTROL),
        ("\u0000Ann", PlayerNames.CONTROL),
        ("Ann\u200BBob", PlayerNames.FORMAT),
        ("\u202EnnA", PlayerNames.FORMAT),
        ("Ann\u00AD", PlayerNames.FORMAT),
        ("Ann\U000E0041", PlayerNames.FORMAT),
        ("Ann\uD800", PlayerNames.BROKEN),
        ("\uDC00Ann", PlayerNames.BROKEN),
        (new string('a', 21), PlayerNames.TOO_LONG),
        (string.Concat(Enumerable.Repeat("e\u0301", 21)), PlayerNames.TOO_LONG),
        (string.Concat(Enumerable.Repeat("😀", 21)), PlayerNames.TOO_LONG),
        (new string('a', 200), PlayerNames.TOO_LONG),
    ];

    // Half a character cannot travel: the wire's UTF-8 has no form for it and carries U+FFFD instead.
    private static IEnumerable<(string Name, string Reason)> WireNames => BadNames.Where(bad => bad.Reason != PlayerNames.BROKEN);

    // Twenty as a reader counts them, whatever the code units; spaces round a name are not part of it.
    public static readonly (string Typed, string Kept)[] GoodNames =
    [
        ("  Ann  ", "Ann"),
        (new string('a', 20), new string('a', 20)),
        (string.Concat(Enumerable.Repeat("e\u0301", 20)), string.Concat(Enumerable.Repeat("e\u0301", 20))),
        (string.Concat(Enumerable.Repeat("😀", 20)), string.Concat(Enumerable.Repeat("😀", 20))),
        ("Zoë Øster-Ünal", "Zoë Øster-Ünal"),
        ("", ""),
        ("   ", ""),
    ];

    [Fact]
    public void TheRuleGivesEachItsReasonAndKeepsTheGoodTrimmed()
    {
        foreach ((string name, string reason) in BadNames)
        {
            Assert.Equal(reason, PlayerNames.FindProblem(name));
        }
        foreach ((string typed, string kept) in GoodNames)
        {
            Assert.Null(PlayerNames.FindProblem(typed));
            Assert.Equal(kept, PlayerNames.Clean(typed));
        }
    }

    [Fact]
    public async Task TheSendersClientAndTheServerRefuseEveryBadNameAndPassNoneOn()
    {
        await using RunningRoomServer server = await TestServers.StartAsync();
        using Player listener = Player.Connect(server.Address).MatchAtOnce();
        await using RawPeer hostile = await RawPeer.ConnectAsync(server.Address, players: true);
        Assert.True((await hostile.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Succeeded);
        Pump.Until(() => listener.Client.CurrentRoom is { PlayerCount: 2 }, "the pair met", listener.Client);

        foreach ((string name, string reason) in BadNames)
        {
            OperationResult mine = listener.Client.SetPlayerName(name);
            Assert.Equal((ResultCodes.INVALID_NAME, reason), (mine.Code, mine.Message));
        }
        foreach ((string name, string reason) in WireNames)
        {
            OperationResult served = await hostile.Hub.InvokeAsync<OperationResult>(RoomHubNames.SET_PLAYER_NAME, name);
            Assert.Equal((ResultCodes.INVALID_NAME, reason), (served.Code, served.Message));
        }
        Assert.True((await hostile.Hub.InvokeAsync<OperationResult>(RoomHubNames.SET_PLAYER_NAME, "Zoë")).Succeeded);
        Pump.Until(() => listener.Names.Count == 1, "the good name across", listener.Client);
        Assert.Equal("Zoë", listener.Names.Single().Value);
        Assert.Empty(listener.NameRefusals);
        Assert.DoesNotContain(hostile.Heard, h => h.StartsWith(RoomHubNames.PLAYER_NAMED, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClientGivenBadNamesByAHostileServerRefusesEachWithItsReason()
    {
        await using PlainServer hostile = await PlainServer.StartAsync(
            services => services.AddSignalR().AddMessagePackProtocol(),
            app => app.MapHub<NamingHub>(RoomHubNames.HUB_PATH));
        using var player = Player.Connect(hostile.Address);
        Assert.True(player.Client.JoinOrCreateRoom(2));
        Pump.Until(() => player.Names.Count == 1, "the last name", player.Client);

        Assert.Equal(WireNames.Select(bad => bad.Reason), player.NameRefusals);
        Assert.Equal("Ann", player.Names[1]);
        Assert.Equal("Ann", player.Client.CurrentRoom!.NameOf(1));
        // A name for no player of the room, or for this player itself, is no name.
        Assert.False(player.Names.ContainsKey(2));
        Assert.False(player.Names.ContainsKey(7));
    }

    /// <summary>
    /// Across nodes the newcomer's name and its entry travel on different channels, so the name can come
    /// first; it is shown once the player enters, and one for a player who never enters is never shown.
    /// </summary>
    [Fact]
    public async Task ANameThatOvertakesItsPlayersEntryIsShownWhenThePlayerEnters()
    {
        await using PlainServer early = await PlainServer.StartAsync(
            services => services.AddSignalR().AddMessagePackProtocol(),
            app => app.MapHub<EarlyNameHub>(RoomHubNames.HUB_PATH));
        using var player = Player.Connect(early.Address);
        Assert.True(player.Client.JoinOrCreateRoom(2));
        Pump.Until(() => player.Heard.Contains("player entered"), "the newcomer", player.Client);
        Pump.Until(() => player.Names.Count == 1, "its name", player.Client);

        Assert.Equal("Bea", player.Names[2]);
        Assert.Equal("Bea", player.Client.CurrentRoom!.NameOf(2));
        Assert.Null(player.Client.CurrentRoom.NameOf(3));
    }

    /// <summary>A server that seats its caller alone, then names two players before only the first of them enters.</summary>
    public sealed class EarlyNameHub : Hub
    {
        public async Task<OperationResult> JoinOrCreateRoom(int maxPlayers)
        {
            await Clients.Caller.SendAsync(RoomHubNames.JOINED_ROOM, new RoomSnapshot("early", 2, true, true, 1, [1]), 1, true);
            await Clients.Caller.SendAsync(RoomHubNames.PLAYER_NAMED, 3, "Cal");
            await Clients.Caller.SendAsync(RoomHubNames.PLAYER_NAMED, 2, "Bea");
            await Clients.Caller.SendAsync(RoomHubNames.PLAYER_ENTERED, 2, new RoomSnapshot("early", 2, false, true, 1, [1, 2]));
            return OperationResult.Ok;
        }
    }

    /// <summary>A server that seats its caller with one other and then names that other every bad way, then properly.</summary>
    public sealed class NamingHub : Hub
    {
        public async Task<OperationResult> JoinOrCreateRoom(int maxPlayers)
        {
            var room = new RoomSnapshot("hostile", 2, false, false, 1, [1, 2]);
            await Clients.Caller.SendAsync(RoomHubNames.JOINED_ROOM, room, 2, false);
            foreach ((string name, _) in WireNames)
            {
                await Clients.Caller.SendAsync(RoomHubNames.PLAYER_NAMED, 1, name);
            }
            await Clients.Caller.SendAsync(RoomHubNames.PLAYER_NAMED, 2, "Me");
            await Clients.Caller.SendAsync(RoomHubNames.PLAYER_NAMED, 7, "Nobody");
            await Clients.Caller.SendAsync(RoomHubNames.PLAYER_NAMED, 1, "Ann");
            return OperationResult.Ok;
        }
    }
}
