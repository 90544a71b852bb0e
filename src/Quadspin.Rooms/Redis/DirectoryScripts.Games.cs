namespace Quadspin.Rooms.Redis;

/// <summary>
/// Games that outlive their room. ':g:GAME' is a game by the SHA-256 of its identity: 'a' and an actor
/// the SHA-256 of that seat's secret's hash (so neither the identity nor a secret can be read back out
/// of Redis), 'room' the room it is in while there is one, 'over' once a player present heard another
/// leave (a game over goes with its room). The room of a game names it in its options ('game'); 'tk' and an actor marks a player who takes
/// game identities, 'aw' and an actor a seat of a resumed game whose player has not come back yet.
/// </summary>
internal static partial class DirectoryScripts
{
    /// <summary>
    /// Names the full room's game once, while its members are the seats given from ARGV[first] on as actor
    /// and seat proof; adds to the reply the count of seats and for each the connection to hand its secret
    /// to, or '' for a player who takes none (a count of 0 when the game is not named).
    /// </summary>
    private const string ISSUING = """
        local function issue(room, game, life, first, out)
            local at = #out + 1
            out[at] = 0
            local n = (#ARGV - first + 1) / 2
            if redis.call('EXISTS', rk(room)) == 0 or redis.call('HEXISTS', rk(room), 'game') == 1 then return out end
            if redis.call('HLEN', mk(room)) ~= n then return out end
            local conns = {}
            for i = 0, n - 1 do
                local actor = ARGV[first + 2 * i]
                local seat = redis.call('HGET', mk(room), actor)
                if not seat then return out end
                local conn = ''
                if redis.call('HGET', rk(room), 'tk' .. actor) == '1' then conn = string.match(seat, '^([^|]*)') end
                conns[#conns + 1] = conn
            end
            local g = L .. ':g:' .. game
            for i = 0, n - 1 do redis.call('HSET', g, 'a' .. ARGV[first + 2 * i], ARGV[first + 1 + 2 * i]) end
            redis.call('HSET', g, 'room', room)
            redis.call('PEXPIRE', g, life)
            redis.call('HSET', rk(room), 'game', game)
            out[at] = n
            for _, conn in ipairs(conns) do out[#out + 1] = conn end
            return out
        end

        """;

    /// <summary>ARGV: room, game, lifetime in ms, then actor and seat proof for every seat: the issuing above, alone.</summary>
    public const string ISSUE = PRELUDE + ISSUING + """
        return issue(ARGV[1], ARGV[2], ARGV[3], 4, {'ok'})
        """;

    /// <summary>
    /// ARGV: game, actor, seat proof, node, new room name, game lifetime in ms, hold lifetime in ms, app,
    /// version, then actor and key of a fresh token for every seat. Finds the game's room, or makes one:
    /// closed, hidden, never queued, every seat held by this node and awaited. Returns the key of the
    /// token that takes the player's seat ('found', or 'made' with the room and every seat's actor and key), 'taken'
    /// when the name is in use, 'no' for a game unknown, over, or whose seat is not this one's.
    /// </summary>
    public const string RESUME = PRELUDE + """
        local game, actor, node = ARGV[1], ARGV[2], ARGV[4]
        local g = L .. ':g:' .. game
        local v = redis.call('HMGET', g, 'a' .. actor, 'room', 'over')
        if not v[1] or v[1] ~= ARGV[3] or v[3] then return {'no'} end
        if v[2] and redis.call('EXISTS', rk(v[2])) == 1 then
            local key = redis.call('HGET', kk(v[2]), actor)
            if not key then return {'no'} end
            return {'found', key}
        end
        local room = ARGV[5]
        if redis.call('EXISTS', rk(room)) == 1 then return {'taken'} end
        local n = (#ARGV - 9) / 2
        for i = 0, n - 1 do
            if redis.call('HEXISTS', g, 'a' .. ARGV[10 + 2 * i]) == 0 then return {'no'} end
        end
        local first, last
        local out = {'made', '', room}
        for i = 0, n - 1 do
            local a, key = ARGV[10 + 2 * i], ARGV[11 + 2 * i]
            local seat = '|' .. node
            redis.call('HSET', mk(room), a, seat)
            redis.call('HSET', kk(room), a, key)
            redis.call('HSET', hk(room), a, key)
            redis.call('HSET', L .. ':t:' .. key, 'room', room, 'actor', a, 'seat', seat)
            redis.call('PEXPIRE', L .. ':t:' .. key, ARGV[7])
            redis.call('SADD', L .. ':n:' .. node, room .. '|' .. a)
            redis.call('HSET', rk(room), 'aw' .. a, '1')
            if a == actor then out[2] = key end
            out[#out + 1] = a
            out[#out + 1] = key
            local num = tonumber(a)
            if not first or num < first then first = num end
            if not last or num > last then last = num end
        end
        redis.call('HSET', rk(room), 'max', n, 'open', '0', 'visible', '0', 'master', first, 'next', last + 1,
            'count', n, 'queued', '0', 'app', ARGV[8], 'version', ARGV[9], 'game', game)
        redis.call('INCR', L .. ':rooms')
        redis.call('HSET', g, 'room', room)
        redis.call('PEXPIRE', g, ARGV[6])
        return out
        """;
}
