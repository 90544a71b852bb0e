using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Navigation;

/// <summary>The moves between the main menu and the game modes, bound to the scenes' controls.</summary>
public sealed class SceneControl : Component
{
    public void MainMenu() => World.LoadScene(SceneIndex.MAIN_MENU);
    public void Singleplayer() => World.LoadScene(SceneIndex.COMPUTER);
    public void LocalMultiplayer() => World.LoadScene(SceneIndex.LOCAL);
    public void OnlineMultiplayer() => World.LoadScene(SceneIndex.ONLINE);
}
