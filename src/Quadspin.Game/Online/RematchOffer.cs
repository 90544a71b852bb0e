using Quadspin.Engine.Core;

namespace Quadspin.Game.Online;

/// <summary>Offers "Play again" beside the menu control once an online game is over, and not while this device waits for the opponent's answer.</summary>
public sealed class RematchOffer : Component
{
    // Scene data.
    public OnlineGameControl control = null!;
    public NetworkManager network = null!;
    public GameObject button = null!;
    public GameObject menuButton = null!;

    protected override void Update() =>
        button.SetActive(control.isStarted && control.IsEnded && menuButton.ActiveSelf && !network.AwaitsRematch);
}
