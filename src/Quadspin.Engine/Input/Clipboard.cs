namespace Quadspin.Engine.Input;

/// <summary>
/// The system's clipboard as the game sees it: text to copy out and paste in. The engine keeps its
/// own until a host with a real one replaces it.
/// </summary>
public class Clipboard
{
    private string text = "";

    /// <summary>What a paste would give; empty when the clipboard holds no text.</summary>
    public virtual string Text
    {
        get => text;
        set => text = value;
    }
}
