using Quadspin.Engine.Core;
using Quadspin.Rooms.Client;

namespace Quadspin.Game.Online;

/// <summary>A component that hears the room client's callbacks while it is enabled.</summary>
public abstract class RoomCallbacksComponent : Component, IRoomCallbacks
{
    private RoomLink? link;

    // Kept once found: when the scene goes, the service may go before this component does.
    protected RoomClient Client => (link ??= RoomLink.For(World)).Client;

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable() => Client.RemoveCallbackTarget(this);
}
