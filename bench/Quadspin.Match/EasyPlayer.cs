using Quadspin.Board;
using Quadspin.Computer;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Randomness;
using Quadspin.Scenes;
using Quadspin.Shell;

namespace Quadspin.Match;

/// <summary>
/// The easy level, exactly as the game runs it: the search of the scene's own controller on the
/// real board of scene 1, headless, with its random draws from a seeded source.
/// </summary>
internal sealed class EasyPlayer : IMatchPlayer
{
    private readonly ComputerAI ai;

    public EasyPlayer(int seed)
    {
        var host = new HeadlessHost(GameScenes.Create(), random: new SystemRandomSource(seed));
        host.Load(SceneIndex.COMPUTER);
        host.Step();
        ai = host.World.FindComponent<ComputerAI>()!;
    }

    public string Name => "Easy";

    public int Move(ulong white, ulong black, int colour)
    {
        for (int i = 0; i < 36; i++)
        {
            ai.table[i] = (white >> i & 1) != 0 ? 1 : (black >> i & 1) != 0 ? 2 : 0;
        }

        // The search plays against the colour in player.
        ai.player = 3 - colour;
        int cell = ai.GetBestMove();
        return cell * 8 + BoardRules.QuadrantIndexOf(ai.areaName) * 2 + (ai.bestDirection == 0 ? 0 : 1);
    }
}
