using Quadspin.Engine.Rendering;
using Quadspin.Rooms.Client;

namespace Quadspin.Online;

/// <summary>
/// Brings this device into a two-player room: joins a random open room or makes one, gives the
/// local player a colour (the room's maker plays white and waits, the joiner plays black and
/// starts), starts the game when both are there, and reports an opponent who left.
/// </summary>
public sealed class NetworkManager : RoomCallbacksComponent, IRoomCallbacks
{
    public const string WAITING = "waiting for an opponent...";
    public const string OPPONENT_LEFT = "opponent left the game!";
    public const int MAX_PLAYERS = 2;

    // Scene data.
    public TextRenderer statusText = null!;

    private OnlineGameControl gameControl = null!;

    protected override void Start()
    {
        Connect();
        gameControl = World.FindComponent<OnlineGameControl>()!;
    }

    public void Connect()
    {
        if (Client.IsConnected)
        {
            Client.JoinRandomRoom();
        }
        else
        {
            RoomLink.For(World).Connect();
        }
    }

    /// <summary>Closes and hides the room so nobody is matched into it, leaves it, then ends the connection.</summary>
    public void Disconnect()
    {
        if (!Client.IsConnected)
        {
            return;
        }

        if (Client.CurrentRoom is Room room)
        {
            room.SetOpen(false);
            room.SetVisible(false);
            Client.LeaveRoom(becomeInactive: true);
        }
        Client.Disconnect();
    }

    void IRoomCallbacks.OnConnectedToServer() => Client.JoinRandomRoom();

    void IRoomCallbacks.OnJoinRandomFailed(short returnCode, string message) => Client.CreateRoom(MAX_PLAYERS);

    void IRoomCallbacks.OnJoinedRoom()
    {
        World.Log.Debug("room joined");
        statusText.Text = WAITING;
        if (Client.IsMasterClient)
        {
            gameControl.SetPlayer(1);
        }
        else
        {
            gameControl.SetPlayer(2);
            gameControl.StartGame();
        }
    }

    void IRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => gameControl.StartGame();

    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player)
    {
        statusText.Text = OPPONENT_LEFT;
        Disconnect();
        gameControl.OpponentLeft();
    }

    // Leaving the scene any other way, or closing the window, must not leave the opponent waiting.
    protected override void OnDestroy() => Disconnect();
}
