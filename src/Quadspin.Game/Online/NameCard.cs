using System.Globalization;
using System.Text;
using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Settings;
using Quadspin.Game.Shell.Keys;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Game.Online;

/// <summary>
/// The card that asks the player's name for online games: typed or pasted into its field, kept in the
/// preferences by "Save" (or Enter), or none by "Not now". What the rule refuses is not taken, and the
/// card says why. While it is shown its field has the keys.
/// </summary>
public sealed class NameCard : Component
{
    public const string EMPTY = "no name: shown as \"Opponent\"";

    // Scene data.
    public GameObject card = null!;
    public TextRenderer nameText = null!;
    public TextRenderer messageText = null!;

    private readonly StringBuilder name = new();
    private Action? then;
    private bool changed = true;
    private readonly CardTextKeys textKeys = new();

    /// <summary>The name as typed so far.</summary>
    public string Name => name.ToString();

    public bool IsShown => card.ActiveInHierarchy;

    /// <summary>Shows the card with the name kept so far; <paramref name="done"/> runs once it is saved or put off.</summary>
    public void Show(Action? done = null)
    {
        then = done;
        name.Clear().Append(Preferences.For(World).Values.PlayerName);
        changed = true;
        messageText.Text = "";
        card.SetActive(true);
    }

    public void Save()
    {
        if (PlayerNames.FindProblem(Name) is string problem)
        {
            messageText.Text = problem;
            return;
        }
        string kept = PlayerNames.Clean(Name);
        Preferences.For(World).Change(values => values with { PlayerName = kept, NameAsked = true });
        World.Log.Debug(kept.Length > 0 ? "name saved" : "name cleared");
        Close();
    }

    /// <summary>Closes the card, keeping the name there was; it is not asked again.</summary>
    public void NotNow()
    {
        Preferences.For(World).Change(values => values with { NameAsked = true });
        Close();
    }

    public void Paste()
    {
        int before = name.Length;
        Add(World.Clipboard.Text);
        World.Log.Debug(name.Length > before ? "name pasted" : "nothing pasted");
    }

    protected override void Update()
    {
        Keyboard keys = World.Keyboard;
        if (!textKeys.Follow(keys, card))
        {
            return;
        }
        if (keys.Typed.Count > 0)
        {
            Add(string.Concat(keys.Typed));
        }
        if (keys.WasPressed(Key.Backspace) && name.Length > 0)
        {
            // A whole character as a reader sees it: an accent or the second half of an emoji goes with it.
            int[] starts = StringInfo.ParseCombiningCharacters(Name);
            name.Length = starts[^1];
            messageText.Text = "";
            changed = true;
        }
        if (keys.WasPressed(Key.Paste))
        {
            Paste();
        }
        // With nothing typed, Enter is the focused control's.
        if (keys.WasPressed(Key.Enter) && name.Length > 0)
        {
            Save();
        }
        ShowName();
    }

    protected override void OnDestroy() => textKeys.Release(World.Keyboard);

    // What would break the rule is not taken: the card says why instead.
    private void Add(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        string candidate = Name + text;
        if (PlayerNames.FindProblem(candidate) is string problem)
        {
            messageText.Text = problem;
            return;
        }
        name.Append(text);
        messageText.Text = "";
        changed = true;
    }

    private void ShowName()
    {
        if (!changed)
        {
            return;
        }
        changed = false;
        nameText.Text = name.Length > 0 ? Name + "_" : "_";
        if (name.Length == 0 && messageText.Text.Length == 0)
        {
            messageText.Text = EMPTY;
        }
    }

    private void Close()
    {
        card.SetActive(false);
        Action? done = then;
        then = null;
        done?.Invoke();
    }
}
