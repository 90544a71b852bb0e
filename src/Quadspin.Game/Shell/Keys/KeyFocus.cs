using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Shell.Keys;

/// <summary>
/// A row or column of controls chosen with the keyboard: the arrow keys move a highlight among
/// the shown ones and Enter (or Space) presses the highlighted one.
/// </summary>
public sealed class KeyFocus : Component
{
    // Scene data: the controls in reading order, and when the keys belong to them (always when none).
    public GameObject[] entries = [];
    public Func<bool>? isActive;
    // A cool ring, unlike the warm mark of a chosen option, so the two are never taken for each other.
    public Rgba highlight = new(110, 200, 255);

    private readonly Dictionary<GameObject, (Rgba Colour, float Width)> edges = new();
    private int focused;

    public GameObject? Focused => IsOn && focused < entries.Length && entries[focused].ActiveInHierarchy ? entries[focused] : null;

    private bool IsOn => isActive?.Invoke() ?? true;

    protected override void Awake()
    {
        foreach (GameObject entry in entries)
        {
            if (entry.GetComponent<RoundedRectRenderer>() is RoundedRectRenderer back)
            {
                edges[entry] = (back.Outline, back.OutlineWidth);
            }
        }
    }

    protected override void Update()
    {
        if (IsOn)
        {
            Keyboard keys = World.Keyboard;
            if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.Left))
            {
                Move(-1);
            }
            else if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.Right))
            {
                Move(1);
            }
            else if (keys.WasPressed(Key.Enter) || (keys.WasPressed(Key.Space) && !keys.TakesText))
            {
                ControlPress.Press(Focused ?? FirstShown());
            }
        }
        Highlight();
    }

    // From the control that has the focus to the next shown one that way, round the ends; with
    // none focused (or the focused one gone), the first shown one going forward, the last going back.
    private void Move(int step)
    {
        int n = entries.Length;
        if (n == 0 || FirstShown() is null)
        {
            return;
        }

        int next = focused < n && entries[focused].ActiveInHierarchy ? focused : (step > 0 ? n - 1 : 0);
        do
        {
            next = ((next + step) % n + n) % n;
        }
        while (!entries[next].ActiveInHierarchy);
        focused = next;
    }

    private GameObject? FirstShown()
    {
        foreach (GameObject entry in entries)
        {
            if (entry.ActiveInHierarchy)
            {
                return entry;
            }
        }
        return null;
    }

    private void Highlight()
    {
        GameObject? on = Focused;
        foreach ((GameObject entry, (Rgba colour, float width)) in edges)
        {
            if (entry.GetComponent<RoundedRectRenderer>() is RoundedRectRenderer back)
            {
                bool lit = ReferenceEquals(entry, on);
                back.Outline = lit ? highlight : colour;
                back.OutlineWidth = lit ? 0.16f : width;
            }
        }
    }
}
