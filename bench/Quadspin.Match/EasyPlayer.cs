using Quadspin.Engine.Randomness;
using Quadspin.Game.Computer;

namespace Quadspin.Match;

/// <summary>The easy level, the very search the game runs, with its random draws from a seeded source.</summary>
internal sealed class EasyPlayer(int seed) : IMatchPlayer
{
    private readonly EasySearch search = new();
    private readonly SystemRandomSource random = new(seed);
    private readonly int[] table = new int[36];

    public string Name => "Easy";

    public int Move(ulong white, ulong black, int colour)
    {
        for (int i = 0; i < 36; i++)
        {
            table[i] = (white >> i & 1) != 0 ? 1 : (black >> i & 1) != 0 ? 2 : 0;
        }

        // The search plays against the colour it is given as the human's.
        (int cell, int quadrant, int direction) = search.Choose(table, 3 - colour, random);
        return cell * 8 + quadrant * 2 + direction;
    }
}
