namespace Quadspin.Engine.Input;

/// <summary>
/// Keys that went down since the last frame. Hosts feed every key press before the frame (a key
/// pressed and released within one frame still counts); the engine forgets them after the frame.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] pressed = new bool[KeyCount];
    private readonly List<char> typed = [];

    /// <summary>Whether the key went down in this frame.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>Whether any key went down in this frame.</summary>
    public bool AnyPressed => Array.IndexOf(pressed, true) >= 0;

    /// <summary>
    /// A text field has the keys: a key that types (a letter, a digit, Space) is text and no
    /// shortcut. The field sets it while it is shown and clears it when it goes.
    /// </summary>
    public bool TakesText { get; set; }

    /// <summary>The characters typed in this frame, in order, as the keyboard's layout makes them.</summary>
    public IReadOnlyList<char> Typed => typed;

    /// <summary>Marks a key as pressed for the coming frame.</summary>
    public void Press(Key key) => pressed[(int)key] = true;

    /// <summary>Adds a typed character for the coming frame.</summary>
    public void Type(char c) => typed.Add(c);

    internal void EndFrame()
    {
        Array.Clear(pressed);
        typed.Clear();
    }
}
