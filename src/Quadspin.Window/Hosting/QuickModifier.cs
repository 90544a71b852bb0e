using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// Whether a modifier (Alt, Ctrl, Shift) goes with a key pressed in this frame. A quick chord may
/// have let go of the modifier again by the time the frame reads the keys: its press is then in the
/// queue before the key's, in this frame or, when a frame ended between the two, in the one before.
/// </summary>
internal sealed class QuickModifier(KeyboardKey left, KeyboardKey right)
{
    private bool pressedLastFrame;

    public bool Held { get; private set; }

    public void StartFrame()
    {
        Held = pressedLastFrame || Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right);
        pressedLastFrame = false;
    }

    /// <summary>Takes note of a press out of this frame's queue.</summary>
    public void See(KeyboardKey k)
    {
        if (k == left || k == right)
        {
            Held = true;
            pressedLastFrame = true;
        }
    }
}
