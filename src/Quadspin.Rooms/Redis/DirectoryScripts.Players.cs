namespace Quadspin.Rooms.Redis;

/// <summary>Another game in the same room: 'rm' and an actor in the room's options marks a player who asked for one.</summary>
internal static partial class DirectoryScripts
{
    /// <summary>
    /// ARGV: room, actor, connection, node. Notes the player's ask; 'none' outside a full room or with a seat
    /// held or settling, 'asked' while another has not asked. Once all have: the asks are cleared, the game
    /// that ended is forgotten, and the master's place passes to the next actor. Returns 'ok', the new
    /// master, the count of seats, each seat's actor and connection, then the snapshot.
    /// </summary>
    public const string REMATCH = PRELUDE + """
        local room, actor = ARGV[1], ARGV[2]
        if redis.call('HGET', mk(room), actor) ~= ARGV[3] .. '|' .. ARGV[4] then return {'none'} end
        local v = redis.call('HMGET', rk(room), 'max', 'count', 'master', 'game')
        local max = tonumber(v[1])
        if max < 2 or tonumber(v[2]) < max or redis.call('HLEN', hk(room)) > 0 or redis.call('EXISTS', wk(room)) == 1 then
            return {'none'}
        end
        redis.call('HSET', rk(room), 'rm' .. actor, '1')
        local numbers = {}
        for i, a in ipairs(redis.call('HKEYS', mk(room))) do numbers[i] = tonumber(a) end
        table.sort(numbers)
        for _, a in ipairs(numbers) do
            if redis.call('HEXISTS', rk(room), 'rm' .. a) == 0 then return {'asked'} end
        end
        local master = numbers[1]
        for i, a in ipairs(numbers) do
            redis.call('HDEL', rk(room), 'rm' .. a)
            if a == tonumber(v[3]) then master = numbers[i % #numbers + 1] end
        end
        redis.call('HSET', rk(room), 'master', master)
        if v[4] then
            redis.call('DEL', L .. ':g:' .. v[4])
            redis.call('HDEL', rk(room), 'game')
        end
        local out = {'ok', master, #numbers}
        for _, a in ipairs(numbers) do
            out[#out + 1] = a
            out[#out + 1] = string.match(redis.call('HGET', mk(room), tostring(a)), '^([^|]*)')
        end
        return snapshot(room, out)
        """;
}
