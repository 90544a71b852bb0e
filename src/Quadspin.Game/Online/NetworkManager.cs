using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Settings;
using Quadspin.Rooms.Client;

namespace Quadspin.Game.Online;

/// <summary>
/// Brings this device into a two-player room: joins a waiting room or makes one in one step, gives
/// the local player a colour (the room's maker plays white and waits, the joiner plays black and
/// starts), starts the game when both are there, and reports an opponent who left. Says so when
/// the room service cannot be reached or the line drops, and offers Retry before a game.
/// </summary>
public sealed partial class NetworkManager : RoomCallbacksComponent, IRoomCallbacks
{
    public const string WAITING = "waiting for an opponent...";
    public const string OPPONENT_LEFT = "opponent left the game!";
    public const string CONNECT_FAILED = "could not reach the room service";
    public const string CONNECT_TIMED_OUT = "the room service did not answer";
    public const string CREATE_FAILED = "could not get a room";
    public const string CONNECTION_LOST = "connection lost";
    public const string RECONNECTING = "reconnecting...";
    public const string OPPONENT_RECONNECTING = "opponent reconnecting...";
    public const string CONNECTING = "connecting to the room service...";
    public const string DESYNC = "the boards differ: game stopped";
    public const string WAITING_FOR_RETURN = "waiting for your opponent...";
    public const string OPPONENT_RESIGNED = "opponent resigned";
    public const string YOU_RESIGNED = "you resigned";
    public const int MAX_PLAYERS = 2;

    // Scene data.
    public TextRenderer statusText = null!;
    public GameObject retryButton = null!;

    private OnlineGameControl gameControl = null!;

    // This device ended the connection itself; its close is no news.
    private bool leaving;

    // The opponent said it gave the game up; its leave follows.
    private bool opponentResigned;

    protected override void Start()
    {
        gameControl = World.FindComponent<OnlineGameControl>()!;
        if (Client.InRoom)
        {
            GoOnInRoom();
            return;
        }
        // The first online game asks the player's name once, whatever the answer, before anything is searched for.
        if (nameCard is not null && !Preferences.For(World).Values.NameAsked)
        {
            gameControl.statusBox.SetActive(false);
            nameCard.Show(Begin);
            return;
        }
        Begin();
    }

    private void Begin()
    {
        if (RoomLink.For(World).WithAFriend)
        {
            // The friend's card comes first: make a game, or join one by its code.
            match = Match.Friend;
            gameControl.statusBox.SetActive(false);
            friendCard!.Show(null);
            return;
        }
        gameControl.statusBox.SetActive(true);
        Connect();
    }

    public void Connect()
    {
        leaving = false;
        if (Client.IsConnected)
        {
            Matchmake();
        }
        else
        {
            RoomLink.For(World).Connect();
        }
    }

    /// <summary>After a failure before the game: tries the room service again.</summary>
    public void Retry()
    {
        if (gameControl.isStarted || Client.IsConnected)
        {
            return;
        }

        retryButton.SetActive(false);
        gameControl.HideConnectionFailure();
        statusText.Text = CONNECTING;
        Connect();
    }

    /// <summary>
    /// Closes and hides the room so nobody is matched into it, leaves it, then ends the connection.
    /// Returns at once: the close finishes in the background.
    /// </summary>
    public void Disconnect()
    {
        if (!Client.IsConnected)
        {
            return;
        }

        leaving = true;
        if (Client.CurrentRoom is Room room)
        {
            room.SetOpen(false);
            room.SetVisible(false);
            Client.LeaveRoom(becomeInactive: true);
        }
        Client.Disconnect();
    }

    void IRoomCallbacks.OnConnectedToServer() => Matchmake();

    void IRoomCallbacks.OnJoinRandomFailed(short returnCode, string message) => Client.CreateRoom(MAX_PLAYERS);

    void IRoomCallbacks.OnCreateRoomFailed(short returnCode, string message)
    {
        leaving = true;
        Client.Disconnect();
        ShowFailure(CREATE_FAILED);
    }

    void IRoomCallbacks.OnJoinedRoom()
    {
        if (gameControl.isStarted)
        {
            TakeRematch();
            return;
        }
        World.Log.Debug("room joined");
        friendCard?.card.SetActive(false);
        statusText.Text = WAITING;
        if (Client.IsMasterClient)
        {
            gameControl.SetPlayer(1);
        }
        else
        {
            gameControl.SetPlayer(2);
            gameControl.StartGame();
            SendName();
        }
    }

    void IRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (keepsRoom)
        {
            return;
        }
        gameControl.StartGame();
        SendName();
    }

    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => OpponentGone();

    void IRoomCallbacks.OnPlayerAway(RoomPlayer player)
    {
        statusText.Text = OPPONENT_RECONNECTING;
        gameControl.ShowConnectionNotice(shown: true, freeze: false);
    }

    void IRoomCallbacks.OnPlayerReturned(RoomPlayer player)
    {
        ClearRematchRefusal();
        gameControl.ShowWaitingForReturn(false);
        gameControl.ShowConnectionNotice(shown: false, freeze: false);
        gameControl.SendRecordCheck();
        SendName();
    }

    // The room was forgotten and the game has one of its own now: the same as a rejoin, the records compared.
    void IRoomCallbacks.OnResumedGame() => ((IRoomCallbacks)this).OnRejoinedRoom();

    // Until the opponent is back too; its seat waits a while, and then it has left the game.
    void IRoomCallbacks.OnWaitingForPlayer(RoomPlayer player)
    {
        statusText.Text = WAITING_FOR_RETURN;
        gameControl.ShowWaitingForReturn(true);
    }

    void IRoomCallbacks.OnConnectionInterrupted()
    {
        statusText.Text = RECONNECTING;
        gameControl.ShowConnectionNotice(shown: true, freeze: true);
    }

    void IRoomCallbacks.OnRejoinedRoom()
    {
        ResumeRematchWait();
        gameControl.ShowConnectionNotice(shown: false, freeze: false);
        gameControl.SendRecordCheck();
        SendName();
        // The opponent may have left while this device was away.
        if (Client.CurrentRoom is { PlayerCount: < 2 })
        {
            OpponentGone();
        }
    }

    void IRoomCallbacks.OnDisconnected(string reason)
    {
        // A close this device asked for is no news, even when it ends after the scene that asked is gone
        // (Play again right after the opponent left loads the scene anew while the old line still closes).
        if (leaving || Client.LastDisconnectCause == DisconnectCause.ClosedByClient)
        {
            return;
        }

        if (gameControl.isStarted)
        {
            if (!gameControl.IsEnded)
            {
                statusText.Text = CONNECTION_LOST;
                gameControl.ConnectionLost();
                World.Log.Debug("game lost with the line");
            }
            else
            {
                RematchLost();
            }

            return;
        }

        ShowFailure(Client.LastDisconnectCause switch
        {
            DisconnectCause.ConnectFailed => CONNECT_FAILED,
            DisconnectCause.ConnectTimedOut => CONNECT_TIMED_OUT,
            _ => CONNECTION_LOST,
        });
    }

    /// <summary>Gives the game up: the opponent hears so and wins, and this device shows the loss.</summary>
    public void Resign()
    {
        if (!gameControl.isStarted || gameControl.IsEnded)
        {
            return;
        }

        // With the line down the room cannot be told: leaving ends the game for the opponent all the same.
        if (!Client.Resign())
        {
            Disconnect();
        }
        statusText.Text = YOU_RESIGNED;
        gameControl.Resigned();
        World.Log.Debug("resigned");
    }

    /// <summary>
    /// Resigns in the next frame: the key that answered the question is still down in this one, and
    /// would press the end screen's first control as soon as it shows.
    /// </summary>
    public void ResignSoon() => StartRoutine(ResignNextFrame());

    private System.Collections.IEnumerator ResignNextFrame()
    {
        yield return null;
        Resign();
    }

    void IRoomCallbacks.OnPlayerResigned(RoomPlayer player) => opponentResigned = true;

    private void OpponentGone()
    {
        AwaitsRematch = false;
        statusText.Text = opponentResigned ? OPPONENT_RESIGNED : OPPONENT_LEFT;
        Disconnect();
        gameControl.OpponentLeft();
    }

    private void ShowFailure(string line)
    {
        friendCard?.card.SetActive(false);
        statusText.Text = line;
        retryButton.SetActive(true);
        gameControl.ShowConnectionFailure();
    }

    // Leaving the scene any other way, or closing the window, must not leave the opponent waiting.
    protected override void OnDestroy()
    {
        if (!keepsRoom)
        {
            Disconnect();
        }
    }
}
