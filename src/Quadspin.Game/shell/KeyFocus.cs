using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Engine.Rendering;

namespace Quadspin.Shell;

/// <summary>
/// A row or column of controls chosen with the keyboard: the arrow keys move a highlight among
/// the shown ones and Enter (or Space) presses the highlighted one.
/// </summary>
public sealed class KeyFocus : Component
{
    // Scene data: the controls in reading order, and when the keys belong to them (always when none).
    public GameObject[] entries = [];
    public Func<bool>? isActive;
    public Rgba highlight = new(255, 204, 90);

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
            else if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space))
            {
                ControlPress.Press(Focused ?? FirstShown());
            }
        }
        Highlight();
    }

    private void Move(int step)
    {
        if (FirstShown() is null)
        {
            return;
        }

        int n = entries.Length;
        int next = focused;
        do
        {
            next = ((next + step) % n + n) % n;
        }
        while (!entries[next].ActiveInHierarchy);
        focused = next;
    }

    private GameObject? FirstShown()
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].ActiveInHierarchy)
            {
                focused = i;
                return entries[i];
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
                back.OutlineWidth = lit ? 0.14f : width;
            }
        }
    }
}
