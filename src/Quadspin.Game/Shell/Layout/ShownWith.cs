using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Layout;

/// <summary>Shows an object exactly while another one is shown, such as "Play again" with the menu control at a game's end.</summary>
public sealed class ShownWith : Component
{
    private GameObject? follower;
    private GameObject? leader;

    public void Follow(GameObject item, GameObject shownWith)
    {
        follower = item;
        leader = shownWith;
        item.SetActive(shownWith.ActiveSelf);
    }

    protected override void Update()
    {
        if (follower is not null && leader is not null && !follower.IsDestroyed)
        {
            follower.SetActive(leader.ActiveSelf);
        }
    }
}
