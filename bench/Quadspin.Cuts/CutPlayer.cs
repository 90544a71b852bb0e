using Quadspin.Rooms.Client;

namespace Quadspin.Cuts;

/// <summary>
/// One device of a scripted game: the players take turns, black first, each move one event
/// carrying its place in the game, so the other can tell a move that arrives in order, twice, or
/// after a gap. It moves only with its line up, as the game's board is frozen while it reconnects.
/// </summary>
internal sealed class CutPlayer : IRoomCallbacks
{
    private const byte MOVE_EVENT = 1;
    private readonly TimeSpan think;
    private long turnStarted;

    public CutPlayer(string address, string appId, TimeSpan think)
    {
        this.think = think;
        Client = new RoomClient(new RoomSettings(address, appId, "1"));
        Client.AddCallbackTarget(this);
        Client.EventReceived += Receive;
    }

    public RoomClient Client { get; }

    /// <summary>Black moves first; the room's maker is white.</summary>
    public bool IsBlack { get; private set; }

    public bool InGame { get; private set; }

    /// <summary>The game went for good: the line or the seat could not be had back.</summary>
    public bool Lost { get; private set; }

    public int Made { get; private set; }

    public int Received { get; private set; }

    public int Doubled { get; private set; }

    public int Gaps { get; private set; }

    /// <summary>When the last move of the opponent's arrived, as a Stopwatch timestamp.</summary>
    public long LastReceivedAt { get; private set; }

    private int Played => Made + Received;

    private bool MyTurn => InGame && (Played % 2 == 0) == IsBlack;

    public void Start() => Client.ConnectUsingSettings();

    /// <summary>Serves the client and moves when it is this player's turn, its line up and its thinking done.</summary>
    public void Step()
    {
        Client.Service();
        if (!MyTurn || Client.IsReconnecting || Lost)
        {
            return;
        }
        if (turnStarted == 0)
        {
            turnStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        if (System.Diagnostics.Stopwatch.GetElapsedTime(turnStarted) < think)
        {
            return;
        }
        if (Client.RaiseEvent(MOVE_EVENT, [Played]))
        {
            Made++;
            turnStarted = 0;
        }
    }

    private void Receive(RoomEvent e)
    {
        if (e.Code != MOVE_EVENT || e.Payload.Length < 1 || e.Payload[0] is not int index)
        {
            return;
        }
        if (index < Played)
        {
            Doubled++;
            return;
        }
        if (index > Played)
        {
            Gaps++;
        }
        Received++;
        LastReceivedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    void IRoomCallbacks.OnConnectedToServer() => Client.JoinOrCreateRoom(2);

    void IRoomCallbacks.OnJoinedRoom()
    {
        IsBlack = !Client.IsMasterClient;
        InGame = Client.CurrentRoom!.PlayerCount == 2;
    }

    void IRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => InGame = true;

    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => Lost = true;

    void IRoomCallbacks.OnDisconnected(string reason) => Lost = true;
}
