using System.Numerics;
using Quadspin.Engine.Input;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// Feeds the engine's pointer from the left mouse button or the first touch. A click that went
/// down and up between two frames still counts as a press.
/// </summary>
internal sealed class PointerReader(StickyMouseButtons? sticky)
{
    private bool wasTouching;
    private bool wasDown;

    public void Feed(Pointer pointer)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool touchedNow = touching && !wasTouching;
        wasTouching = touching;
        Vector2 at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool quick = sticky?.TakeQuickClick(wasDown) ?? false;
        wasDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        pointer.Feed(at, touchedNow || clicked || quick);
    }
}
