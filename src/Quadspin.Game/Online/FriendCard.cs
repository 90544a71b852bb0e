using System.Text;
using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Keys;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Game.Online;

/// <summary>
/// The card that opens a game with a friend: "Create a game", or the friend's code typed or pasted
/// into its field and "Join". While it is shown its field has the keys: letters and digits type.
/// </summary>
public sealed class FriendCard : Component
{
    public const string NO_SUCH_GAME = "no game has that code";
    public const string GAME_FULL = "that game already has its two players";
    public const string TOO_MANY_TRIES = "too many wrong codes: wait a minute";
    public const string INCOMPLETE = "a game's code has six characters";
    public const string JOINING = "joining...";

    // Scene data.
    public GameObject card = null!;
    public TextRenderer codeText = null!;
    public TextRenderer messageText = null!;
    public NetworkManager network = null!;
    public GameObject statusBox = null!;

    private readonly StringBuilder code = new(FriendCodes.LENGTH);
    private bool changed = true;
    private readonly CardTextKeys textKeys = new();

    /// <summary>The code as typed so far, upper case, at most six characters.</summary>
    public string Code => code.ToString();

    public int CodeLength => code.Length;

    /// <summary>Shows the card for a new choice, with what went wrong last, if anything.</summary>
    public void Show(string? message)
    {
        card.SetActive(true);
        messageText.Text = message ?? "";
    }

    public void Create()
    {
        card.SetActive(false);
        network.HostFriend();
    }

    public void Join()
    {
        if (code.Length < FriendCodes.LENGTH)
        {
            messageText.Text = INCOMPLETE;
            return;
        }
        messageText.Text = JOINING;
        network.JoinFriend(code.ToString());
    }

    public void Paste()
    {
        int before = code.Length;
        Add(World.Clipboard.Text);
        World.Log.Debug(code.Length > before ? "code pasted" : "nothing to paste");
    }

    /// <summary>What a refused code shows on the card.</summary>
    public static string Refusal(short code) => code switch
    {
        ResultCodes.UNKNOWN_CODE => NO_SUCH_GAME,
        ResultCodes.ROOM_FULL => GAME_FULL,
        ResultCodes.RATE_LIMITED => TOO_MANY_TRIES,
        _ => NetworkManager.CONNECTION_LOST,
    };

    protected override void Update()
    {
        Keyboard keys = World.Keyboard;
        if (!textKeys.Follow(keys, card))
        {
            return;
        }
        // Nothing is searched for yet: no status line under the card, even after a pause.
        statusBox.SetActive(false);
        for (int i = 0; i < keys.Typed.Count; i++)
        {
            Add(keys.Typed[i]);
        }
        if (keys.WasPressed(Key.Backspace) && code.Length > 0)
        {
            code.Length--;
            changed = true;
        }
        if (keys.WasPressed(Key.Paste))
        {
            Paste();
        }
        if (keys.WasPressed(Key.Enter) && code.Length > 0)
        {
            Join();
        }
        ShowCode();
    }

    protected override void OnDestroy() => textKeys.Release(World.Keyboard);

    private void Add(string text)
    {
        foreach (char c in text)
        {
            Add(c);
        }
    }

    // Anything that cannot be in a code (a space, a dash, a look-alike) is passed over.
    private void Add(char c)
    {
        char upper = char.ToUpperInvariant(c);
        if (code.Length < FriendCodes.LENGTH && FriendCodes.ALPHABET.Contains(upper, StringComparison.Ordinal))
        {
            code.Append(upper);
            changed = true;
        }
    }

    // The six places, the empty ones as lines; made anew only when the code changes.
    private void ShowCode()
    {
        if (!changed)
        {
            return;
        }
        changed = false;
        var places = new StringBuilder(2 * FriendCodes.LENGTH);
        for (int i = 0; i < FriendCodes.LENGTH; i++)
        {
            places.Append(i < code.Length ? code[i] : '_');
            if (i < FriendCodes.LENGTH - 1)
            {
                places.Append(i == 2 ? "  " : " ");
            }
        }
        codeText.Text = places.ToString();
    }
}
