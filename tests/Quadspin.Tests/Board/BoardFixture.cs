using Quadspin.Game.Local;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Board;

/// <summary>The real board of the local game scene, with its table set by hand.</summary>
internal sealed class BoardFixture
{
    public BoardFixture()
    {
        Driver = new GameDriver(SceneIndex.LOCAL);
        Board = Driver.Get<GameControl>();
    }

    public GameDriver Driver { get; }
    public GameControl Board { get; }

    public BoardFixture With(int colour, params int[] cells)
    {
        foreach (int c in cells)
        {
            Board.table[c] = colour;
        }

        return this;
    }
}
