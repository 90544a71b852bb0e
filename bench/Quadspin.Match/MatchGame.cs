using Quadspin.Computer.Hard;
using Quadspin.Engine.Randomness;

namespace Quadspin.Match;

/// <summary>
/// One game between two levels, black first. Black opens as the game's computer does, on a
/// random quadrant centre with a random turn, so that games differ even between two sides that
/// never draw at random; the rest is theirs. Returns the winning colour, or 0 for a draw.
/// </summary>
internal static class MatchGame
{
    private static readonly int[] Centres = [7, 10, 25, 28];

    public static int Play(IMatchPlayer white, IMatchPlayer black, IRandomSource random)
    {
        ulong w = 0;
        ulong b = 0;
        int colour = 2;
        int opening = Centres[random.Range(0, 4)] * 8 + random.Range(0, 8);
        for (int ply = 0; ; ply++)
        {
            int move = ply == 0 ? opening : (colour == 1 ? white : black).Move(w, b, colour);
            MoveOutcome outcome = colour == 1 ? Bitboard.Play(ref w, ref b, move) : Bitboard.Play(ref b, ref w, move);
            switch (outcome)
            {
                case MoveOutcome.MoverWins:
                    return colour;
                case MoveOutcome.MoverLoses:
                    return 3 - colour;
                case MoveOutcome.Draw:
                    return 0;
            }
            colour = 3 - colour;
        }
    }
}
