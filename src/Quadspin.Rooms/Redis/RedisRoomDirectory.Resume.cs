using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Protocol;
using StackExchange.Redis;

namespace Quadspin.Rooms.Redis;

/// <summary>
/// Games that outlive their room, through any node: a full room names its game in Redis by the hash of
/// its identity, with a proof of each seat's secret, and a player who finds its room gone comes back to a
/// room of the game's own, found or made by one script, so two players back through two nodes meet in it.
/// </summary>
internal sealed partial class RedisRoomDirectory
{
    // Long enough for any game still being played to be resumed; the key is refreshed when it is.
    private static readonly TimeSpan GameMemory = TimeSpan.FromDays(1);
    // Long enough for any client still trying to come back to hear that its game is over.
    private static readonly TimeSpan EndedGameMemory = TimeSpan.FromMinutes(5);

    /// <summary>The room has its last player: each member who takes identities hears the game's and its own seat's secret, on whatever node it is.</summary>
    private async Task IssueGameIdentityAsync(RedisSeat seat, int[] actors)
    {
        GameToName game = NameGame(actors);
        try
        {
            RedisResult[] reply = await RunAsync(DirectoryScripts.ISSUE, seat.Keys, [seat.Room, .. game.Values]);
            await HandOutSecretsAsync(game, reply, 1);
        }
        catch (Exception unreachable) when (FailedOnRedis(unreachable))
        {
            // The seat is taken all the same: the game plays on, but cannot outlive its room.
            RedisLog.Failed(logger, unreachable.Message);
        }
    }

    /// <summary>A new game for these seats: what a script that names it takes (game, lifetime, actor and proof of each seat), and the secrets to hand out.</summary>
    private static GameToName NameGame(int[] actors)
    {
        (string identity, string game, string[] secrets) = GameIdentity.Issue(actors);
        var values = new RedisValue[2 + 2 * actors.Length];
        values[0] = game;
        values[1] = (long)GameMemory.TotalMilliseconds;
        for (int i = 0; i < actors.Length; i++)
        {
            values[2 + 2 * i] = actors[i];
            values[3 + 2 * i] = SeatProof(secrets[i]);
        }
        return new GameToName(identity, secrets, values);
    }

    /// <summary>Reads the issuing's part of a reply at <paramref name="at"/> (a count, then a connection or '' per seat) and hands each its secret; returns the index past it.</summary>
    private async Task<int> HandOutSecretsAsync(GameToName game, RedisResult[] reply, int at)
    {
        int count = (int)reply[at];
        for (int i = 0; i < count; i++)
        {
            if ((string?)reply[at + 1 + i] is { Length: > 0 } connection)
            {
                await hub.Clients.Client(connection).GameIdentityIssued(game.Identity, game.Secrets[i]);
            }
        }
        return at + 1 + count;
    }

    private sealed record GameToName(string Identity, string[] Secrets, RedisValue[] Values);

    /// <summary>
    /// Seats the player again in its game: in the room the game is in, if Redis still has one, or else
    /// in a new room for the game, whose other seats this node holds for <see cref="RoomServerOptions.ResumeWait"/>.
    /// </summary>
    public async Task<OperationResult> ResumeAsync(Player player, string? identity, string? seatSecret)
    {
        if (!GameIdentity.TryRead(identity, out GameIdentity? game) || game!.SeatOf(seatSecret) is not (> 0 and int actor)
            || options.ResumeWait <= TimeSpan.Zero)
        {
            return NotResumable;
        }
        RedisPlayerState state = StateOf(player);
        await state.Turn.WaitAsync();
        try
        {
            if (state.Seat is not null)
            {
                return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
            }
            if (state.IsGone)
            {
                return NotResumable;
            }
            string lobby = node.Keys.Lobby(player.LobbyKey);
            await AnnounceLobbyAsync(lobby);
            long holdMs = (long)(options.ResumeWait + HoldMargin).TotalMilliseconds;
            RedisResult[] reply;
            do
            {
                var values = new List<RedisValue>
                {
                    game.Key, actor, SeatProof(seatSecret!), node.Id, NewRoomName(), (long)GameMemory.TotalMilliseconds, holdMs,
                    player.LobbyKey.AppId, player.LobbyKey.AppVersion,
                };
                foreach (int seatActor in game.Actors)
                {
                    values.Add(seatActor);
                    values.Add(SeatToken.Key(NewRejoinToken()));
                }
                reply = await RunAsync(DirectoryScripts.RESUME, [lobby], [.. values]);
            }
            while (ScriptReplies.Status(reply) == "taken");
            string status = ScriptReplies.Status(reply);
            if (status == "no")
            {
                return NotResumable;
            }
            string key = (string)reply[1]!;
            if (status == "made")
            {
                string room = (string)reply[2]!;
                RoomLog.GameRoomMade(logger, room, (reply.Length - 3) / 2);
                for (int i = 3; i + 1 < reply.Length; i += 2)
                {
                    StartHoldTimer(new RedisSeat(lobby, room, (int)reply[i], "", node.Id), (string)reply[i + 1]!, options.ResumeWait);
                }
            }
            OperationResult result = await TakeSeatAsync(player, state, lobby, key);
            if (!result.Succeeded)
            {
                return NotResumable;
            }
            metrics.Resumed();
            return result;
        }
        catch (Exception unreachable) when (FailedOnRedis(unreachable))
        {
            return Unreachable(unreachable);
        }
        finally
        {
            state.Turn.Release();
        }
    }

    /// <summary>What Redis keeps of a seat's secret: the hash of the hash the identity shows, so neither can be read back.</summary>
    private static string SeatProof(string secret) => SeatToken.Key(GameIdentity.SeatHashOf(secret));

    private static OperationResult NotResumable { get; } =
        OperationResult.Fail(ResultCodes.GAME_NOT_RESUMABLE, "No seat of that game can be had.");
}
