namespace Quadspin.Engine.Input;

/// <summary>The keys the engine passes on to the game; hosts map their own key codes to these.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Q,
    E,
    M,
    F1,
    F3,
    F11,
    Backspace,
    /// <summary>Ctrl+V (or Shift+Insert): the clipboard's text is asked for.</summary>
    Paste,
}
