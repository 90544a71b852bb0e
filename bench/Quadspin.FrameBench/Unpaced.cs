using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.FrameBench;

/// <summary>
/// Lifts the window's frame pacing in the first frame, on the main thread: the host sets the
/// display's rate as the window opens, after the world is made.
/// </summary>
internal sealed class Unpaced : Component
{
    protected override void Start() => Raylib.SetTargetFPS(0);
}
