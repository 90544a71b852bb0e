using System.Numerics;
using Quadspin.Engine.Input;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>Feeds the engine's pointer from the left mouse button or the first touch.</summary>
internal sealed class PointerReader
{
    private bool wasTouching;

    public void Feed(Pointer pointer)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool touchedNow = touching && !wasTouching;
        wasTouching = touching;
        Vector2 at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pointer.Feed(at, touchedNow || Raylib.IsMouseButtonPressed(MouseButton.Left));
    }
}
