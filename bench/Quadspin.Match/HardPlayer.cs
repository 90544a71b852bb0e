using Quadspin.Game.Computer.Hard;

namespace Quadspin.Match;

/// <summary>The hard level with a time budget per move.</summary>
internal sealed class HardPlayer(float budgetSeconds) : IMatchPlayer
{
    private readonly HardSearch search = new();

    public string Name => $"Hard {budgetSeconds:0.##} s";

    public long Nodes { get; private set; }
    public long Moves { get; private set; }
    public long Depths { get; private set; }

    public int Move(ulong white, ulong black, int colour)
    {
        HardMove m = colour == 1 ? search.Choose(white, black, budgetSeconds) : search.Choose(black, white, budgetSeconds);
        Nodes += m.Nodes;
        Depths += m.Depth;
        Moves++;
        return m.Code;
    }
}
