using Quadspin.Engine.Core;

namespace Quadspin.Game.Online;

/// <summary>
/// While this device's line is down with a move of its own not yet delivered: a line saying the
/// move is kept and goes out once the line is back, so nobody thinks it lost.
/// </summary>
public sealed class OutboxNotice : Component
{
    public const string WAITING_MOVE = "your move goes out when the line is back";

    // Scene data.
    public OnlineGameControl control = null!;
    public GameObject notice = null!;

    private RoomLink link = null!;

    protected override void Start() => link = RoomLink.For(World);

    protected override void Update() => notice.SetActive(control.isLinkDown && link.Client.UnacknowledgedEvents > 0);
}
