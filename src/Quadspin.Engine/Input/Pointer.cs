using System.Numerics;

namespace Quadspin.Engine.Input;

/// <summary>
/// The primary pointer: the left mouse button or a touch. Hosts feed it before each frame;
/// a press taken by an on-screen control is consumed and not seen by the game.
/// </summary>
public sealed class Pointer
{
    private bool pressed;

    /// <summary>Screen position in pixels, origin at the top left, y pointing down.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the pointer went down in this frame (and no control took the press).</summary>
    public bool PressedThisFrame => pressed && !Consumed;

    /// <summary>Whether the pointer went down in this frame, whoever took it.</summary>
    public bool RawPressedThisFrame => pressed;

    public bool Consumed { get; private set; }

    /// <summary>Sets the pointer state for the coming frame.</summary>
    public void Feed(Vector2 screenPosition, bool pressedThisFrame)
    {
        Position = screenPosition;
        pressed = pressedThisFrame;
        Consumed = false;
    }

    public void Consume() => Consumed = true;

    internal void EndFrame()
    {
        pressed = false;
        Consumed = false;
    }
}
