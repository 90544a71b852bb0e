using Quadspin.Engine.Input;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>The desktop's clipboard, through the window.</summary>
internal sealed class SystemClipboard : Clipboard
{
    public override string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}
