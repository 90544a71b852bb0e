using Quadspin.Engine.Core;
using Quadspin.Game.Online;

namespace Quadspin.Game.Shell.Navigation;

/// <summary>The moves between the main menu and the game modes, bound to the scenes' controls.</summary>
public sealed class SceneControl : Component
{
    public void MainMenu() => World.LoadScene(SceneIndex.MAIN_MENU);
    public void Singleplayer() => World.LoadScene(SceneIndex.COMPUTER);
    public void LocalMultiplayer() => World.LoadScene(SceneIndex.LOCAL);
    public void OnlineMultiplayer() => Online(withAFriend: false);

    /// <summary>The online game, with a friend who has or will be given the game's code.</summary>
    public void PlayAFriend() => Online(withAFriend: true);

    private void Online(bool withAFriend)
    {
        RoomLink.For(World).WithAFriend = withAFriend;
        World.LoadScene(SceneIndex.ONLINE);
    }
}
