using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// A game whose room the server forgot comes back by its identity: only its own players, each on
/// its own seat, in a room of the game's own that waits for the others for a while.
/// </summary>
public abstract class GameResumeTests(DirectoryUnderTest directory)
{
    internal static async Task<(RawPeer White, RawPeer Black)> SeatTwoAsync(RunningRoomServer server, RunningRoomServer? blacksServer = null)
    {
        RawPeer white = await RawPeer.ConnectAsync(server.Address);
        Assert.True((await white.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_OR_CREATE_ROOM, 2)).Succeeded);
        RawPeer black = await RawPeer.ConnectAsync((blacksServer ?? server).Address);
        Assert.True((await black.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_OR_CREATE_ROOM, 2)).Succeeded);
        Pump.Until(() => white.Game is not null && black.Game is not null, "the game's identity on both");
        return (white, black);
    }

    internal static Task<OperationResult> ResumeAsync(RawPeer peer, string? identity, string? secret) =>
        peer.Hub.InvokeAsync<OperationResult>(RoomHubNames.RESUME_GAME, identity, secret);

    internal static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    internal static string HashOf(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Both lines go and both seats run out, so the room goes: the first back waits in a closed room of
    /// the game's own that nobody else finds, what it sends is kept, and the second takes its own seat.
    /// </summary>
    [Fact]
    public async Task BothComeBackAfterTheirSeatsRanOutAndWhatWasSentMeanwhileArrives()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using RunningRoomServer server = await directory.StartAsync(o =>
        {
            o.Clock = clock;
            o.SeatGracePeriod = TimeSpan.FromSeconds(20);
        });
        _ = await ResumeBothAsync(server, server, clock);
    }

    /// <summary>The two players of a game lose their room and come back, each through the server given, and play on.</summary>
    internal static async Task<string[]> ResumeBothAsync(RunningRoomServer whitesServer, RunningRoomServer blacksServer, FakeTimeProvider clock)
    {
        (RawPeer white, RawPeer black) = await SeatTwoAsync(whitesServer, blacksServer);
        (string Identity, string Secret) whiteGame = white.Game!.Value, blackGame = black.Game!.Value;
        (int whiteActor, int blackActor) = (white.ActorNumber, black.ActorNumber);
        Assert.Equal(whiteGame.Identity, blackGame.Identity);
        Assert.NotEqual(whiteGame.Secret, blackGame.Secret);
        Assert.DoesNotContain(whiteGame.Secret, whiteGame.Identity, StringComparison.Ordinal);
        await white.DisposeAsync();
        await black.DisposeAsync();
        Pump.Until(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(5));
            return whitesServer.GetRooms().Count == 0;
        }, "the room forgotten");

        await using RawPeer whiteBack = await RawPeer.ConnectAsync(whitesServer.Address);
        Assert.True((await ResumeAsync(whiteBack, whiteGame.Identity, whiteGame.Secret)).Succeeded);
        Pump.Until(() => whiteBack.Heard.Count >= 2, "white's seat and the wait");
        Assert.Equal([$"rejoined {whiteActor}", $"{RoomHubNames.PLAYER_AWAITED} {blackActor}"], whiteBack.Heard.Take(2));
        RoomSummary room = Assert.Single(whitesServer.GetRooms());
        Assert.False(room.IsOpen || room.IsVisible);

        // Raised while black is not back: kept for its seat.
        await whiteBack.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new[] { EventValue.Of(7) });
        await using RawPeer joiner = await RawPeer.ConnectAsync(blacksServer.Address);
        Assert.Equal(ResultCodes.NO_MATCH_FOUND, (await joiner.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Code);
        await using RawPeer stranger = await RawPeer.ConnectAsync(blacksServer.Address);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(stranger, blackGame.Identity, NewSecret())).Code);

        await using RawPeer blackBack = await RawPeer.ConnectAsync(blacksServer.Address);
        Assert.True((await ResumeAsync(blackBack, blackGame.Identity, blackGame.Secret)).Succeeded);
        Pump.Until(() => blackBack.Payloads.Count == 1 && whiteBack.Heard.Contains($"{RoomHubNames.PLAYER_RETURNED} {blackActor}"),
            "black back with white's event");
        Assert.Equal(blackActor, blackBack.ActorNumber);
        Assert.Equal(whiteBack.RoomName, blackBack.RoomName);
        Assert.Equal(7, blackBack.Payloads.Single().Payload[0].ToObject());
        Assert.Equal(2, whitesServer.GetRooms().Single().PlayerCount);

        // And play goes on both ways.
        await blackBack.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new[] { EventValue.Of(8) });
        Pump.Until(() => whiteBack.Payloads.Count == 1, "black's event at white");
        return [whiteGame.Identity, whiteGame.Secret, blackGame.Secret, .. whiteGame.Identity.Split(',').Select(s => s[(s.IndexOf(':') + 1)..])];
    }

    public enum Forgery { MadeUpSecret, OthersIdentityNoSecret, NotTheServersForm, TooManySeats }

    /// <summary>Nobody takes a seat of a game it does not hold the secret of: not a stranger, not the other player.</summary>
    [Theory]
    [InlineData(Forgery.MadeUpSecret)]
    [InlineData(Forgery.OthersIdentityNoSecret)]
    [InlineData(Forgery.NotTheServersForm)]
    [InlineData(Forgery.TooManySeats)]
    public async Task AResumeWithoutTheSeatsSecretIsRefused(Forgery forgery)
    {
        await using RunningRoomServer server = await directory.StartAsync();
        (RawPeer white, RawPeer black) = await SeatTwoAsync(server);
        await using RawPeer w = white, b = black;
        string identity = white.Game!.Value.Identity;
        (string? Identity, string? Secret) tried = forgery switch
        {
            Forgery.MadeUpSecret => (identity, NewSecret()),
            Forgery.OthersIdentityNoSecret => (identity, null),
            Forgery.NotTheServersForm => (identity.ToUpperInvariant(), white.Game!.Value.Secret),
            _ => (string.Join(',', Enumerable.Range(1, 17).Select(a => $"{a}:{HashOf(a.ToString())}")), "1"),
        };

        await using RawPeer stranger = await RawPeer.ConnectAsync(server.Address);
        OperationResult result = await ResumeAsync(stranger, tried.Identity, tried.Secret);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, result.Code);
        Assert.Null(stranger.RoomName);
        Assert.Equal(2, server.GetRooms().Single().PlayerCount);
    }

    /// <summary>
    /// Resumes that name no seat count as wrong friend's codes do: past the limit in a minute, the
    /// connection and any other from its address are refused, until the minute is out.
    /// </summary>
    [Fact]
    public async Task RefusedResumesAreLimitedPerConnectionAndAddress()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using RunningRoomServer server = await directory.StartAsync(o =>
        {
            o.Clock = clock;
            o.CodeTriesPerMinute = 3;
        });
        await using RawPeer walker = await RawPeer.ConnectAsync(server.Address);
        string identity = $"1:{HashOf("a")},2:{HashOf("b")}";
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(walker, identity, NewSecret())).Code);
        }
        Assert.Equal(ResultCodes.RATE_LIMITED, (await ResumeAsync(walker, identity, NewSecret())).Code);
        await using RawPeer sameAddress = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.RATE_LIMITED, (await ResumeAsync(sameAddress, identity, NewSecret())).Code);

        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(sameAddress, identity, NewSecret())).Code);
    }

    /// <summary>
    /// A game one player was told is over (the other's seat ran out while it stayed) is not resumed;
    /// a resumed game's seat that nobody comes back to runs out, and the one waiting hears the leave.
    /// </summary>
    [Fact]
    public async Task AGameOverForOneIsNotResumedAndAnAwaitedSeatRunsOut()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using RunningRoomServer server = await directory.StartAsync(o =>
        {
            o.Clock = clock;
            o.SeatGracePeriod = TimeSpan.FromSeconds(20);
            o.ResumeWait = TimeSpan.FromSeconds(60);
        });
        (RawPeer white, RawPeer black) = await SeatTwoAsync(server);
        await using RawPeer b = black;
        (string Identity, string Secret) whiteGame = white.Game!.Value, blackGame = black.Game!.Value;
        int whiteActor = white.ActorNumber;

        // White's line goes; its seat runs out while black stays and hears it left.
        await white.DisposeAsync();
        Pump.Until(() => black.Heard.Contains($"{RoomHubNames.PLAYER_AWAY} {whiteActor}"), "white away");
        Pump.Until(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(5));
            return black.Heard.Contains($"{RoomHubNames.PLAYER_LEFT} {whiteActor}");
        }, "white's seat given up");
        await using RawPeer whiteLate = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(whiteLate, whiteGame.Identity, whiteGame.Secret)).Code);

        // With the room gone too, the game stays over, for black as well.
        await black.DisposeAsync();
        Pump.Until(() => server.GetRooms().Count == 0, "black's room gone");
        await using RawPeer blackLate = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(blackLate, blackGame.Identity, blackGame.Secret)).Code);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(whiteLate, whiteGame.Identity, whiteGame.Secret)).Code);

        // Another game, forgotten: the one back first waits the resume's time, then hears the other left.
        (RawPeer first, RawPeer second) = await SeatTwoAsync(server);
        await using RawPeer f = first;
        (string Identity, string Secret) game = first.Game!.Value, secondGame = second.Game!.Value;
        int secondActor = second.ActorNumber;
        await first.DisposeAsync();
        await second.DisposeAsync();
        // Both seats held before time moves, or one could run out while the other is not yet held.
        Pump.Until(() => server.ConnectionCount == 2, "both lines gone");
        Pump.Until(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(5));
            return server.GetRooms().All(r => r.PlayerCount < 2);
        }, "the room forgotten");
        await using RawPeer firstBack = await RawPeer.ConnectAsync(server.Address);
        Assert.True((await ResumeAsync(firstBack, game.Identity, game.Secret)).Succeeded);
        Pump.Until(() => firstBack.Heard.Contains($"{RoomHubNames.PLAYER_AWAITED} {secondActor}"), "waiting for the second");
        clock.Advance(TimeSpan.FromSeconds(59));
        Thread.Sleep(200);
        Assert.DoesNotContain($"{RoomHubNames.PLAYER_LEFT} {secondActor}", firstBack.Heard);
        clock.Advance(TimeSpan.FromSeconds(2));
        Pump.Until(() => firstBack.Heard.Contains($"{RoomHubNames.PLAYER_LEFT} {secondActor}"), "the wait over");
        await using RawPeer secondLate = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE, (await ResumeAsync(secondLate, secondGame.Identity, secondGame.Secret)).Code);
    }
}

/// <summary>A single node that restarts forgets every room: only the game's identity brings it back.</summary>
public sealed class GameResumeInMemoryTests() : GameResumeTests(new InMemoryDirectory())
{
    [Fact]
    public async Task BothComeBackToARestartedServerOnTheirOwnSeatsInAClosedRoomAndWhatWasSentMeanwhileArrives()
    {
        (string Identity, string Secret) whiteGame, blackGame;
        int whiteActor, blackActor;
        await using (RunningRoomServer before = await TestServers.StartAsync())
        {
            (RawPeer white, RawPeer black) = await GameResumeTests.SeatTwoAsync(before);
            await using RawPeer w = white, b = black;
            (whiteGame, blackGame, whiteActor, blackActor) = (white.Game!.Value, black.Game!.Value, white.ActorNumber, black.ActorNumber);
            Assert.Equal(whiteGame.Identity, blackGame.Identity);
            Assert.NotEqual(whiteGame.Secret, blackGame.Secret);
            Assert.DoesNotContain(whiteGame.Secret, whiteGame.Identity, StringComparison.Ordinal);
        }

        await using RunningRoomServer after = await TestServers.StartAsync();
        await using RawPeer whiteBack = await RawPeer.ConnectAsync(after.Address);
        Assert.Equal(ResultCodes.SEAT_NOT_HELD, (await whiteBack.Hub.InvokeAsync<OperationResult>(RoomHubNames.REJOIN_ROOM, "00")).Code);
        Assert.True((await GameResumeTests.ResumeAsync(whiteBack, whiteGame.Identity, whiteGame.Secret)).Succeeded);
        Pump.Until(() => whiteBack.Heard.Count >= 2, "white's seat and the wait");
        Assert.Equal([$"rejoined {whiteActor}", $"{RoomHubNames.PLAYER_AWAITED} {blackActor}"], whiteBack.Heard.Take(2));
        RoomSummary room = Assert.Single(after.GetRooms());
        Assert.False(room.IsOpen || room.IsVisible);

        // Raised while black is not back: kept for its seat.
        await whiteBack.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new[] { EventValue.Of(7) });
        await using RawPeer joiner = await RawPeer.ConnectAsync(after.Address);
        Assert.Equal(ResultCodes.NO_MATCH_FOUND, (await joiner.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM)).Code);

        await using RawPeer blackBack = await RawPeer.ConnectAsync(after.Address);
        Assert.True((await GameResumeTests.ResumeAsync(blackBack, blackGame.Identity, blackGame.Secret)).Succeeded);
        Pump.Until(() => blackBack.Payloads.Count == 1 && whiteBack.Heard.Contains($"{RoomHubNames.PLAYER_RETURNED} {blackActor}"),
            "black back with white's event");
        Assert.Equal(blackActor, blackBack.ActorNumber);
        Assert.Equal(whiteBack.RoomName, blackBack.RoomName);
        Assert.Equal(7, blackBack.Payloads.Single().Payload[0].ToObject());
        Assert.Equal(2, after.GetRooms().Single().PlayerCount);
    }

    /// <summary>
    /// A player who swaps the other's seat in the identity for one of its own makes another game,
    /// and the real one stays the other's: it still comes back to its seat.
    /// </summary>
    [Fact]
    public async Task AnIdentityWithTheOthersSeatSwappedIsAnotherGame()
    {
        (string Identity, string Secret) whiteGame, blackGame;
        int blackActor;
        await using (RunningRoomServer before = await TestServers.StartAsync())
        {
            (RawPeer white, RawPeer black) = await GameResumeTests.SeatTwoAsync(before);
            await using RawPeer w = white, b = black;
            (whiteGame, blackGame, blackActor) = (white.Game!.Value, black.Game!.Value, black.ActorNumber);
        }
        string mine = GameResumeTests.NewSecret();
        string[] seats = whiteGame.Identity.Split(',');
        int blackSeat = Array.FindIndex(seats, s => s.StartsWith(blackActor + ":", StringComparison.Ordinal));
        seats[blackSeat] = $"{blackActor}:{GameResumeTests.HashOf(mine)}";
        string swapped = string.Join(',', seats);

        await using RunningRoomServer after = await TestServers.StartAsync();
        await using RawPeer impostor = await RawPeer.ConnectAsync(after.Address);
        Assert.True((await GameResumeTests.ResumeAsync(impostor, swapped, mine)).Succeeded);
        await using RawPeer blackBack = await RawPeer.ConnectAsync(after.Address);
        Assert.True((await GameResumeTests.ResumeAsync(blackBack, blackGame.Identity, blackGame.Secret)).Succeeded);
        Pump.Until(() => blackBack.RoomName is not null && impostor.RoomName is not null, "both seated");
        Assert.NotEqual(impostor.RoomName, blackBack.RoomName);
        Assert.Equal(blackActor, blackBack.ActorNumber);
    }
}

/// <summary>
/// Nodes sharing Redis know a game by the hash of its identity: one they never issued is no game, and
/// its players may come back through different nodes.
/// </summary>
public sealed class GameResumeInRedisTests(RedisDirectory redis) : GameResumeTests(redis), IClassFixture<RedisDirectory>
{
    [Fact]
    public async Task ItsTwoPlayersComeBackThroughDifferentNodes()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2, o =>
        {
            o.Clock = clock;
            o.SeatGracePeriod = TimeSpan.FromSeconds(20);
        });
        string[] secrets = await ResumeBothAsync(service.Nodes[0], service.Nodes[1], clock);
        // Neither the identity, nor a secret, nor a seat of the identity is anywhere in Redis.
        string everything = await service.EverythingAsync();
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, everything, StringComparison.Ordinal));
    }

    /// <summary>An identity made up of one's own seats names no game the nodes issued: nobody makes a room with it.</summary>
    [Fact]
    public async Task AMadeUpIdentityIsNoGame()
    {
        await using RunningRoomServer server = await redis.StartAsync();
        string mine = NewSecret();
        await using RawPeer impostor = await RawPeer.ConnectAsync(server.Address);
        Assert.Equal(ResultCodes.GAME_NOT_RESUMABLE,
            (await ResumeAsync(impostor, $"1:{HashOf(mine)},2:{HashOf(NewSecret())}", mine)).Code);
        Assert.Empty(server.GetRooms());
    }
}
