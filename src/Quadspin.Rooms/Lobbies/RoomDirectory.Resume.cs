using System.Collections.Concurrent;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// Games that outlive their room: a full room hands its game an identity, and a player who finds
/// its room forgotten (a restart, or every seat past its grace) comes back with it to a room of
/// the game's own, closed to everyone else, whose other seats are held for their players.
/// </summary>
internal sealed partial class RoomDirectory
{
    // Long enough for any client still trying to come back to hear that its game is over.
    private static readonly TimeSpan EndedGameMemory = TimeSpan.FromMinutes(5);
    private const int MOST_ENDED_GAMES = 100_000;

    // Rooms by the hash of their game's identity: the room the game began in, or the one it resumed in.
    private readonly ConcurrentDictionary<string, Room> gamesByKey = new(StringComparer.Ordinal);
    // Games a player present was told are over, when: a late return to them is refused.
    private readonly ConcurrentDictionary<string, long> endedGames = new(StringComparer.Ordinal);
    private readonly Lock resumeSync = new();

    /// <summary>When the last seat is taken the game begins: each member hears the identity and its own seat's secret. Under the room's gate.</summary>
    private async Task IssueGameIdentityAsync(Room room)
    {
        Player[] members;
        lock (room.Lobby.Sync)
        {
            if (room.MaxPlayers < 2 || room.GameKey is not null || room.Members.Count < room.MaxPlayers)
            {
                return;
            }
            members = [.. room.Members.OrderBy(m => m.ActorNumber)];
        }
        (string identity, string key, string[] secrets) = GameIdentity.Issue([.. members.Select(m => m.ActorNumber)]);
        room.GameKey = key;
        gamesByKey[key] = room;
        for (int i = 0; i < members.Length; i++)
        {
            if (members[i].TakesRejoinTokens)
            {
                await PeerOf(members[i]).GameIdentityIssued(identity, secrets[i]);
            }
        }
    }

    /// <summary>
    /// Seats the player again in its game: in the room the game is in, if the server still has
    /// one (a held seat, or one whose old line is dead unnoticed), or else in a new room for the
    /// game, whose other seats wait for their players for <see cref="RoomServerOptions.ResumeWait"/>.
    /// </summary>
    public async Task<OperationResult> ResumeAsync(Player player, string? identity, string? seatSecret)
    {
        if (player.Room is not null)
        {
            return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
        }
        if (!GameIdentity.TryRead(identity, out GameIdentity? game) || game!.SeatOf(seatSecret) is not (> 0 and int actor)
            || IsEnded(game.Key) || options.ResumeWait <= TimeSpan.Zero)
        {
            return NotResumable;
        }
        Room room = RoomOfGame(player.LobbyKey, game);
        if (room.Lobby.Key != player.LobbyKey)
        {
            return NotResumable;
        }
        string? token;
        lock (room.Lobby.Sync)
        {
            Player? seat = room.Members.Find(m => m.ActorNumber == actor);
            token = seat?.Hold?.Token ?? seat?.RejoinToken;
        }
        // The seat's player has left the room: the game is over for it.
        if (token is null)
        {
            return NotResumable;
        }
        OperationResult result = await RejoinAsync(player, token);
        if (result.Succeeded)
        {
            metrics.Resumed();
        }
        return result;
    }

    /// <summary>The room of the game, made when the server has none: closed and hidden, every seat held for its player.</summary>
    private Room RoomOfGame(LobbyKey lobbyKey, GameIdentity game)
    {
        lock (resumeSync)
        {
            if (gamesByKey.TryGetValue(game.Key, out Room? known))
            {
                return known;
            }
            int[] actors = [.. game.Actors];
            while (true)
            {
                Lobby lobby = lobbies.GetOrAdd(lobbyKey, key => new Lobby(key));
                Room room;
                do
                {
                    room = new Room(lobby, NewRoomName(), actors.Length) { IsOpen = false, IsVisible = false, GameKey = game.Key };
                }
                while (!roomsByName.TryAdd(room.Name, room));
                var waiting = new List<SeatHold>();
                lock (lobby.Sync)
                {
                    if (lobby.IsRetired)
                    {
                        roomsByName.TryRemove(room.Name, out _);
                        continue;
                    }
                    foreach (int actor in actors)
                    {
                        waiting.Add(HoldEmptySeat(room, lobbyKey, actor));
                    }
                    room.MasterActorNumber = actors[0];
                    lobby.Add(room);
                }
                gamesByKey[game.Key] = room;
                foreach (SeatHold hold in waiting)
                {
                    holds[hold.Token] = hold;
                    _ = ExpireAsync(hold);
                }
                RoomLog.GameRoomMade(logger, room.Name, actors.Length);
                return room;
            }
        }
    }

    /// <summary>A seat of a resumed game with nobody on it yet, held as for a lost line; under the lobby lock.</summary>
    private SeatHold HoldEmptySeat(Room room, LobbyKey lobbyKey, int actor)
    {
        string token = NewRejoinToken();
        var empty = new Player("", lobbyKey, new RequestBucket(1, 1, options.Clock))
        {
            NumbersEvents = true,
            ActorNumber = actor,
            Room = room,
            RejoinToken = token,
            IsGone = true,
            Ledger = new SeatLedger(options.MaxHeldEvents),
        };
        var hold = new SeatHold(empty, room, token, options.MaxHeldEvents) { Lasts = options.ResumeWait, Awaited = true };
        empty.Hold = hold;
        room.Members.Add(empty);
        return hold;
    }

    /// <summary>
    /// After a player left a room for good: a player present heard it, so for that player the game
    /// is over, and nobody may resume it. When the room itself went, its game is no longer in it.
    /// </summary>
    private void NoteGameDeparture(Room room, bool removed)
    {
        if (room.GameKey is not { } key)
        {
            return;
        }
        bool told;
        lock (room.Lobby.Sync)
        {
            told = room.Members.Exists(m => m.Hold is null);
        }
        if (told)
        {
            EndGame(key);
        }
        if (removed)
        {
            gamesByKey.TryRemove(new KeyValuePair<string, Room>(key, room));
        }
    }

    private void EndGame(string key)
    {
        long now = options.Clock.GetTimestamp();
        if (endedGames.Count >= MOST_ENDED_GAMES)
        {
            foreach ((string old, long at) in endedGames)
            {
                if (options.Clock.GetElapsedTime(at, now) >= EndedGameMemory)
                {
                    endedGames.TryRemove(old, out _);
                }
            }
        }
        endedGames[key] = now;
    }

    private bool IsEnded(string key)
    {
        if (!endedGames.TryGetValue(key, out long at))
        {
            return false;
        }
        if (options.Clock.GetElapsedTime(at) < EndedGameMemory)
        {
            return true;
        }
        endedGames.TryRemove(new KeyValuePair<string, long>(key, at));
        return false;
    }

    private static OperationResult NotResumable { get; } =
        OperationResult.Fail(ResultCodes.GAME_NOT_RESUMABLE, "No seat of that game can be had.");
}
