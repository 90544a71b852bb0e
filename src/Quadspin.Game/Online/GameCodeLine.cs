using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Online;

/// <summary>While a friend is awaited in this device's private room: its code to pass on, and Copy.</summary>
public sealed class GameCodeLine : Component
{
    public const string COPIED = "copied";

    // Scene data.
    public OnlineGameControl control = null!;
    public NetworkManager network = null!;
    public GameObject line = null!;
    public GameObject copyButton = null!;
    public TextRenderer codeText = null!;
    public TextRenderer copiedText = null!;

    private string? shownRoom;
    private bool hasCode;

    /// <summary>Puts the code on the clipboard, to paste into a message to the friend.</summary>
    public void Copy()
    {
        if (network.GameCode is string code)
        {
            World.Clipboard.Text = code;
            copiedText.Text = COPIED;
            World.Log.Debug("code copied");
        }
    }

    protected override void Update()
    {
        string? room = control.isStarted ? null : network.RoomName;
        if (!ReferenceEquals(room, shownRoom))
        {
            shownRoom = room;
            string? code = network.GameCode;
            hasCode = code is not null;
            codeText.Text = code is null ? "" : "Game code: " + code;
            copiedText.Text = "";
        }
        bool shown = hasCode && control.statusBox.ActiveSelf;
        line.SetActive(shown);
        copyButton.SetActive(shown);
    }
}
