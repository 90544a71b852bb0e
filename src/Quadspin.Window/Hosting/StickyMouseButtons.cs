using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// Keeps a click that went down and up between two frames. raylib only keeps the button's state
/// once a frame, so such a click (a quick tap on a touchpad) would be lost. The window system
/// underneath (GLFW) has "sticky mouse buttons" for this: a release is kept as a mark until read.
/// raylib does not pass that switch on, so it is set in the window's own record, found by the
/// size limits the host has just given it (checked with a second pair of values before use).
/// Where the record cannot be found with certainty, nothing is touched and only whole frames count.
/// </summary>
internal sealed unsafe class StickyMouseButtons
{
    // The window system's values: a released button's mark, the normal cursor mode, "no limit".
    private const byte STUCK = 3;
    private const byte RELEASED = 0;
    private const int CURSOR_NORMAL = 0x00034001;
    private const int DONT_CARE = -1;

    // In the window's record: the size limits and aspect, then sticky keys, sticky buttons,
    // lock-key mods, the cursor mode and the buttons' states. Searched within its first bytes.
    private const int SEARCH_BYTES = 256;
    private const int STICKY_FLAG = 7 * sizeof(int);
    private const int BUTTONS = 10 * sizeof(int);

    private readonly byte* left;

    private StickyMouseButtons(byte* left) => this.left = left;

    /// <summary>Turns sticky buttons on for the open window, whose minimum size the host sets here.</summary>
    public static StickyMouseButtons? TurnOn(int minWidth, int minHeight)
    {
        byte* window = (byte*)Raylib.GetWindowHandle();
        if (window is null)
        {
            return null;
        }

        Raylib.SetWindowMinSize(minWidth + 1, minHeight + 1);
        int[] first = Candidates(window, minWidth + 1, minHeight + 1);
        Raylib.SetWindowMinSize(minWidth, minHeight);
        int[] second = Candidates(window, minWidth, minHeight);
        int[] both = first.Intersect(second).ToArray();
        if (both.Length != 1)
        {
            return null;
        }

        byte* limits = window + both[0];
        *(int*)(limits + STICKY_FLAG) = 1;
        return new StickyMouseButtons(limits + BUTTONS);
    }

    /// <summary>
    /// Whether the left button went down and came up again since the last frame; <paramref name="downLastFrame"/>
    /// tells a release of a press already seen from a whole click within the frame.
    /// </summary>
    public bool TakeQuickClick(bool downLastFrame)
    {
        if (*left != STUCK)
        {
            return false;
        }

        *left = RELEASED;
        return !downLastFrame;
    }

    private static int[] Candidates(byte* window, int minWidth, int minHeight)
    {
        var found = new List<int>();
        for (int at = 0; at + BUTTONS + 8 <= SEARCH_BYTES; at += sizeof(int))
        {
            int* v = (int*)(window + at);
            if (v[0] == minWidth && v[1] == minHeight && v[2] == DONT_CARE && v[3] == DONT_CARE
                && v[4] == DONT_CARE && v[5] == DONT_CARE && v[6] == 0 && v[7] == 0 && v[8] is 0 or 1 && v[9] == CURSOR_NORMAL
                && window[at + BUTTONS] <= 1)
            {
                found.Add(at);
            }
        }
        return found.ToArray();
    }
}
