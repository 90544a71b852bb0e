using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Game.Online;

/// <summary>
/// "Play again" after an online game: the same opponent in the same room when both ask, with the
/// colours swapped (the room service turns the seats round), or a new search once the opponent is gone.
/// The scene is never reset in place: each game is a fresh load of it, which finds itself in the room.
/// </summary>
public sealed partial class NetworkManager
{
    public const string WAITING_FOR_REMATCH = "waiting for your opponent...";
    public const string REMATCH_REFUSED = "opponent away: try again";

    // The scene loads anew for another game in this room: the room is not left on the way.
    private bool keepsRoom;

    /// <summary>This device asked for another game and waits for the opponent to ask too.</summary>
    public bool AwaitsRematch { get; private set; }

    /// <summary>Asks the opponent for another game when it is still here; otherwise finds a new one (for a friend's game, the card again).</summary>
    public void PlayAgain()
    {
        if (!gameControl.isStarted || !gameControl.IsEnded || AwaitsRematch)
        {
            return;
        }

        if (Client.CurrentRoom is { PlayerCount: 2 } && Client.AskRematch())
        {
            AwaitsRematch = true;
            statusText.Text = WAITING_FOR_REMATCH;
            gameControl.statusBox.SetActive(true);
            World.Log.Debug("rematch asked");
            return;
        }

        World.LoadScene(SceneIndex.ONLINE);
    }

    // Another game needs the opponent here: an ask made while its line was down is not kept, so
    // this device must not wait for an answer that cannot come. Play again is offered again.
    void IRoomCallbacks.OnRequestRefused(short returnCode, string message)
    {
        if (returnCode == ResultCodes.NO_REMATCH && AwaitsRematch)
        {
            AwaitsRematch = false;
            statusText.Text = REMATCH_REFUSED;
            World.Log.Debug("rematch refused");
        }
    }

    // Back in the room after a cut: the ask may have been lost with the line, so it goes again (the
    // room takes a player's ask once however often it comes), and the wait goes on.
    private void ResumeRematchWait()
    {
        if (!AwaitsRematch)
        {
            return;
        }
        if (Client.AskRematch())
        {
            statusText.Text = WAITING_FOR_REMATCH;
        }
        else
        {
            AwaitsRematch = false;
        }
    }

    // The line is gone for good: no answer can come, so Play again is offered again, to find a new game.
    private void RematchLost()
    {
        if (AwaitsRematch)
        {
            AwaitsRematch = false;
            statusText.Text = CONNECTION_LOST;
            World.Log.Debug("rematch lost with the line");
        }
    }

    // The opponent is back: the refusal no longer holds.
    private void ClearRematchRefusal()
    {
        if (statusText.Text == REMATCH_REFUSED)
        {
            gameControl.statusBox.SetActive(false);
        }
    }

    /// <summary>Both asked: the room told each seat as at a first seating, and the scene begins again around it.</summary>
    private void TakeRematch()
    {
        keepsRoom = true;
        World.Log.Debug("rematch");
        World.LoadScene(SceneIndex.ONLINE);
    }

    /// <summary>A fresh scene in the room this device is in already: the creator plays white, the joiner black and starts.</summary>
    private void GoOnInRoom()
    {
        friendCard?.card.SetActive(false);
        Room room = Client.CurrentRoom!;
        RoomPlayer? other = room.Players.FirstOrDefault(player => !player.IsLocal);
        // The opponent's name may have come before this scene did; the room keeps it.
        OpponentName = other is null ? null : room.NameOf(other.ActorNumber);
        ((IRoomCallbacks)this).OnJoinedRoom();
        if (Client.IsMasterClient && other is not null)
        {
            ((IRoomCallbacks)this).OnPlayerEnteredRoom(other);
        }
    }
}
