using Quadspin.Engine.Input;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// Feeds the engine's keyboard from raylib's queue of key presses, which keeps a key pressed and
/// released within one frame. F11 and Alt+Enter belong to the window (full screen), F3 to the
/// frame-time readout; they are not passed on.
/// </summary>
internal static class KeyReader
{
    private static readonly QuickModifier Alt = new(KeyboardKey.LeftAlt, KeyboardKey.RightAlt);
    private static readonly QuickModifier Control = new(KeyboardKey.LeftControl, KeyboardKey.RightControl);
    private static readonly QuickModifier Shift = new(KeyboardKey.LeftShift, KeyboardKey.RightShift);

    /// <summary>Passes this frame's presses on; gives whether full screen was asked for and whether F3 was pressed.</summary>
    public static (bool Fullscreen, bool FrameTime) Feed(Keyboard keyboard)
    {
        bool fullscreen = false;
        bool frameTime = false;
        Alt.StartFrame();
        Control.StartFrame();
        Shift.StartFrame();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Alt.See(k);
            Control.See(k);
            Shift.See(k);
            bool alt = Alt.Held;
            if (k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                fullscreen = true;
            }
            else if (k == KeyboardKey.F3)
            {
                frameTime = !frameTime;
            }
            else if (IsPaste(k))
            {
                keyboard.Press(Key.Paste);
            }
            else if (Map(k) is Key key)
            {
                keyboard.Press(key);
            }
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= char.MaxValue && !char.IsControl((char)c))
            {
                keyboard.Type((char)c);
            }
        }
        return (fullscreen, frameTime);
    }

    private static bool IsPaste(KeyboardKey k) =>
        (k == KeyboardKey.V && Control.Held) || (k == KeyboardKey.Insert && Shift.Held);

    private static Key? Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Digit4,
        KeyboardKey.Q => Key.Q,
        KeyboardKey.E => Key.E,
        KeyboardKey.M => Key.M,
        KeyboardKey.F1 => Key.F1,
        _ => null,
    };
}
