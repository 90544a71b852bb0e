using System.Collections;
using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Shell.Help;

/// <summary>
/// Opens and closes the how-to-play page: F1 anywhere, the help controls, and Close, Escape, Enter
/// or F1 again. Opened in a game it pauses the game as the pause control does, unless the game
/// was paused already; closed, it leaves the game as it found it. Split in two on a small window
/// (<see cref="HelpPages"/>), it opens on the rules, and its turn control or the Left and Right
/// keys go to the keys and back.
/// </summary>
public sealed class HelpScreen : Component
{
    // Scene data.
    public GameObject[] page = [];
    public GameObject[] covered = [];

    /// <summary>What the page holds of the rules and of the keys, shown one at a time when split.</summary>
    public GameObject[] rulesPart = [];
    public GameObject[] keysPart = [];

    /// <summary>The control that turns a split page, and its label's words for each side.</summary>
    public GameObject? turn;
    public string toKeys = "";
    public string toRules = "";
    public GameObject? backdrop;
    public Action? pause;
    public Action? resume;

    /// <summary>The colour the backdrop takes while the page is open: the page hides what is under it.</summary>
    public Rgba opaque;

    private bool pausedByHelp;
    private Rgba dimmed;
    private long openedAt = -1;

    public bool IsOpen { get; private set; }

    /// <summary>Whether the page is in two, rules and keys, for a small window.</summary>
    public bool Split { get; private set; }

    /// <summary>Whether a split page shows its keys rather than its rules.</summary>
    public bool OnKeys { get; private set; }

    /// <summary>Splits the page or makes it whole; an open page shows what it now holds.</summary>
    public void SetSplit(bool split)
    {
        Split = split;
        if (IsOpen)
        {
            ShowPage();
        }
        else
        {
            turn?.SetActive(false);
        }
    }

    /// <summary>A split page goes from the rules to the keys, or back.</summary>
    public void Turn()
    {
        if (IsOpen && Split)
        {
            OnKeys = !OnKeys;
            ShowPage();
        }
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        openedAt = World.Time.FrameCount;
        pausedByHelp = backdrop is not null && !backdrop.ActiveInHierarchy;
        if (pausedByHelp)
        {
            pause?.Invoke();
            backdrop!.SetActive(true);
        }
        // The page hides what is under it, where the pause screen only dims it.
        if (backdrop?.GetComponent<RoundedRectRenderer>() is RoundedRectRenderer back)
        {
            dimmed = back.Color;
            back.Color = opaque;
        }
        Show(covered, false);
        OnKeys = false;
        ShowPage();
        World.Log.Debug("help shown");
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        Show(page, false);
        turn?.SetActive(false);
        Show(covered, true);
        if (backdrop?.GetComponent<RoundedRectRenderer>() is RoundedRectRenderer back)
        {
            back.Color = dimmed;
        }
        if (pausedByHelp)
        {
            backdrop!.SetActive(false);
            resume?.Invoke();
        }
        World.Log.Debug("help closed");
    }

    // The keys are read after every update of the frame, so that the board's keys and the other
    // controls' keys have had theirs: a key that opens or closes the page does nothing else.
    protected override void Start() => StartRoutine(ReadKeys());

    private IEnumerator ReadKeys()
    {
        while (true)
        {
            yield return null;
            Keyboard keys = World.Keyboard;
            if (!IsOpen)
            {
                if (keys.WasPressed(Key.F1))
                {
                    Open();
                }
            }
            else if (openedAt != World.Time.FrameCount
                && (keys.WasPressed(Key.F1) || keys.WasPressed(Key.Escape) || keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space)))
            {
                Close();
            }
            else if (Split && (keys.WasPressed(Key.Left) || keys.WasPressed(Key.Right)))
            {
                Turn();
            }
        }
    }

    private void ShowPage()
    {
        Show(page, true);
        if (Split)
        {
            Show(OnKeys ? rulesPart : keysPart, false);
        }
        if (turn is not null)
        {
            turn.SetActive(Split);
            if (turn.GetComponentInChildren<TextRenderer>() is TextRenderer label)
            {
                label.Text = OnKeys ? toRules : toKeys;
            }
        }
    }

    private static void Show(GameObject[] objects, bool shown)
    {
        foreach (GameObject o in objects)
        {
            o.SetActive(shown);
        }
    }
}
