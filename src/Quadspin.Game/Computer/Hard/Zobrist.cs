namespace Quadspin.Game.Computer.Hard;

/// <summary>
/// Zobrist keys of positions: a fixed random key per cell for the side to move's balls and one for
/// the other side's, folded per quadrant into tables of its 512 contents, so a key is eight lookups.
/// Whose move it is follows from the count of balls, so the key needs no side bit.
/// </summary>
internal static class Zobrist
{
    // Quadrant q, side s (0 to move, 1 the other), nine bits → the xor of their cell keys.
    private static readonly ulong[] QuadrantKeys = Build();

    public static ulong Key(ulong toMove, ulong other)
    {
        ulong key = 0;
        for (int q = 0; q < 4; q++)
        {
            key ^= QuadrantKeys[(q * 2) << 9 | Bitboard.Extract(toMove, q)];
            key ^= QuadrantKeys[(q * 2 + 1) << 9 | Bitboard.Extract(other, q)];
        }
        return key;
    }

    private static ulong[] Build()
    {
        // A fixed seed: keys are the same in every run, so searches repeat exactly.
        ulong state = 0x9E3779B97F4A7C15UL;
        ulong[] cellKeys = new ulong[2 * Bitboard.CELLS];
        for (int i = 0; i < cellKeys.Length; i++)
        {
            cellKeys[i] = SplitMix(ref state);
        }

        ulong[] keys = new ulong[8 * 512];
        for (int q = 0; q < 4; q++)
        {
            int b = Board.BoardRules.QuadrantBaseCells[q];
            for (int s = 0; s < 2; s++)
            {
                for (int bits = 0; bits < 512; bits++)
                {
                    ulong k = 0;
                    for (int j = 0; j < 9; j++)
                    {
                        if ((bits >> j & 1) != 0)
                        {
                            k ^= cellKeys[s * Bitboard.CELLS + b + 6 * (j / 3) + j % 3];
                        }
                    }
                    keys[(q * 2 + s) << 9 | bits] = k;
                }
            }
        }
        return keys;
    }

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
