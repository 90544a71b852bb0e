using Quadspin.Engine.Randomness;
using Quadspin.Game.Computer.Hard;
using Quadspin.Game.Model;

namespace Quadspin.Match;

/// <summary>
/// One game between two levels, black first. Black opens as the game's computer does, on a
/// random quadrant centre with a random turn, so that games differ even between two sides that
/// never draw at random; the rest is theirs. Returns the winning colour, or 0 for a draw, and
/// the game's record; the game itself judges every move, so a move it refuses stops the run.
/// </summary>
internal static class MatchGame
{
    private static readonly int[] Centres = [7, 10, 25, 28];

    public static (int Winner, string Record) Play(IMatchPlayer white, IMatchPlayer black, IRandomSource random)
    {
        var game = new GameModel();
        ulong w = 0;
        ulong b = 0;
        int colour = 2;
        int opening = Centres[random.Range(0, 4)] * 8 + random.Range(0, 8);
        for (int ply = 0; !game.IsOver; ply++)
        {
            int move = ply == 0 ? opening : (colour == 1 ? white : black).Move(w, b, colour);
            string? refused = game.Put(move >> 3) ?? (game.IsOver ? null : game.Turn((move & 7) >> 1, (TurnDirection)(move & 1)));
            if (refused is not null)
            {
                throw new InvalidOperationException($"move {game.Moves.Count + 1} refused ({refused}) after {GameRecord.WriteCompact(game)}");
            }

            (w, b) = Bitboard.FromTable(game.Cells);
            colour = 3 - colour;
        }
        return ((int)game.Outcome.Winner(), GameRecord.WriteCompact(game));
    }
}
