using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Game.Online;

/// <summary>A game with a friend: a private room made with a code, or joined by one.</summary>
public sealed partial class NetworkManager
{
    private enum Match
    {
        // A random opponent: the longest-waiting room, or a new one.
        Random,
        // The friend's card is up: nothing asked yet.
        Friend,
        // A private room of this device's, with its code to pass on.
        Host,
        // The friend's room, by its code.
        Join,
    }

    // Scene data: the card of a game with a friend; null where the scene has none.
    public FriendCard? friendCard;

    private Match match = Match.Random;
    private string friendCode = "";

    /// <summary>The code of the private room this device is in, to pass on to the friend; null otherwise.</summary>
    public string? GameCode => FriendCodes.CodeOf(RoomName);

    /// <summary>The name of the room this device is in; null when in none.</summary>
    public string? RoomName => Client.CurrentRoom?.Name;

    /// <summary>Makes a private room and waits in it, as white, for the friend who has its code.</summary>
    public void HostFriend()
    {
        match = Match.Host;
        ShowSearch();
    }

    /// <summary>Joins the friend's room by its code, as black.</summary>
    public void JoinFriend(string code)
    {
        match = Match.Join;
        friendCode = code;
        Connect();
    }

    void IRoomCallbacks.OnJoinByCodeFailed(short returnCode, string message)
    {
        World.Log.Debug("code refused");
        match = Match.Friend;
        friendCard?.Show(FriendCard.Refusal(returnCode));
    }

    private void ShowSearch()
    {
        statusText.Text = CONNECTING;
        gameControl.statusBox.SetActive(true);
        Connect();
    }

    private void Matchmake()
    {
        switch (match)
        {
            case Match.Random:
                Client.JoinOrCreateRoom(MAX_PLAYERS);
                break;
            case Match.Host:
                Client.CreatePrivateRoom(MAX_PLAYERS);
                break;
            case Match.Join:
                Client.JoinRoomByCode(friendCode);
                break;
        }
    }
}
