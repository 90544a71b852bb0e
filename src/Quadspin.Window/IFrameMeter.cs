namespace Quadspin.Window;

/// <summary>
/// Told where each of the window's frames passes from one phase to the next, for measuring what a
/// frame costs. The frame benchmark sets one on <see cref="WindowHost.Meter"/>; the game runs without.
/// </summary>
public interface IFrameMeter
{
    /// <summary>A frame begins: the pointer is about to be read and the world stepped.</summary>
    void FrameStarted();

    /// <summary>The world has been stepped.</summary>
    void Updated();

    /// <summary>Every draw call of the frame has been made; presenting comes next.</summary>
    void Drawn();

    /// <summary>The frame is on the screen (after any wait for the frame rate).</summary>
    void Presented();
}
