namespace Quadspin.Engine.Input;

/// <summary>
/// Keys that went down since the last frame. Hosts feed every key press before the frame (a key
/// pressed and released within one frame still counts); the engine forgets them after the frame.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] pressed = new bool[KeyCount];

    /// <summary>Whether the key went down in this frame.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>Whether any key went down in this frame.</summary>
    public bool AnyPressed => Array.IndexOf(pressed, true) >= 0;

    /// <summary>Marks a key as pressed for the coming frame.</summary>
    public void Press(Key key) => pressed[(int)key] = true;

    internal void EndFrame() => Array.Clear(pressed);
}
