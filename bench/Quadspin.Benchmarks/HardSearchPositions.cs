namespace Quadspin.Benchmarks;

/// <summary>
/// Three undecided boards for the hard search, black to move in each, as six rows of six
/// ("b" black, "w" white): an opening, a middle game of the hard level playing itself,
/// and a late game of 24 balls reached at random.
/// </summary>
internal static class HardSearchPositions
{
    public static readonly string[] Stages = ["opening", "middle", "late"];

    public static (ulong ToMove, ulong Other) For(string stage)
    {
        string rows = stage switch
        {
            "opening" => "...... .b.... ..w... ...... ...... ......",
            "middle" => "..w... .bw.b. ..w... ...... ....b. ......",
            _ => "bbwbwb b.ww.. ...w.. .b.bww bwww.b .wbbbw",
        };
        string cells = rows.Replace(" ", "", StringComparison.Ordinal);
        ulong black = 0;
        ulong white = 0;
        for (int i = 0; i < 36; i++)
        {
            black |= cells[i] == 'b' ? 1UL << i : 0;
            white |= cells[i] == 'w' ? 1UL << i : 0;
        }
        return (black, white);
    }
}
