using Quadspin.Engine.Core;
using Quadspin.Engine.Scenes;
using Quadspin.Game.Shell.Navigation;

namespace Quadspin.Game.Scenes;

/// <summary>The game's scenes by index.</summary>
public static class GameScenes
{
    public static SceneRegistry Create() => new SceneRegistry()
        .Add(SceneIndex.MAIN_MENU, Titled("Menu", MainMenuScene.Build))
        .Add(SceneIndex.COMPUTER, Titled("Against the computer", ComputerGameScene.Build))
        .Add(SceneIndex.LOCAL, Titled("Two players", LocalGameScene.Build))
        .Add(SceneIndex.ONLINE, Titled("Online", OnlineGameScene.Build));

    // The window's title names the mode being played.
    private static Action<World> Titled(string title, Action<World> build) => world =>
    {
        world.Title = title;
        build(world);
    };
}
