using Quadspin.Engine.Scenes;
using Quadspin.Shell;

namespace Quadspin.Scenes;

/// <summary>The game's scenes by index.</summary>
public static class GameScenes
{
    public static SceneRegistry Create() => new SceneRegistry()
        .Add(SceneIndex.MAIN_MENU, MainMenuScene.Build)
        .Add(SceneIndex.COMPUTER, ComputerGameScene.Build)
        .Add(SceneIndex.LOCAL, LocalGameScene.Build)
        .Add(SceneIndex.ONLINE, OnlineGameScene.Build);
}
