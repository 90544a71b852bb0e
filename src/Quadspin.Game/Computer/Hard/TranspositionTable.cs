namespace Quadspin.Game.Computer.Hard;

/// <summary>
/// Positions already searched, by Zobrist key: the score, whether it is exact or a bound, the
/// depth it was searched to and the best move found. Fixed size, made once; a new entry replaces
/// whatever shares its slot.
/// </summary>
internal sealed class TranspositionTable
{
    public const byte EXACT = 0;
    public const byte LOWER = 1;
    public const byte UPPER = 2;

    private readonly Entry[] entries;
    private readonly int slotMask;

    public TranspositionTable(int sizePowerOfTwo = 20)
    {
        entries = new Entry[1 << sizePowerOfTwo];
        slotMask = entries.Length - 1;
    }

    public bool TryGet(ulong key, out Entry entry)
    {
        entry = entries[(int)key & slotMask];
        return entry.key == key && entry.depth > 0;
    }

    public void Store(ulong key, int depth, int score, byte bound, int move)
    {
        ref Entry e = ref entries[(int)key & slotMask];
        if (e.key == key && e.depth > depth)
        {
            return;
        }

        e = new Entry { key = key, depth = (byte)depth, score = score, bound = bound, move = (short)move };
    }

    public void Clear() => Array.Clear(entries);

    internal struct Entry
    {
        public ulong key;
        public int score;
        public short move;
        public byte depth;
        public byte bound;
    }
}
