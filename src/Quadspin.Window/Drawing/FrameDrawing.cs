using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// What every frame's drawing is wrapped in: blending that keeps the window opaque, and on a
/// screen of more than one pixel per unit of the window's size (a Mac's 2x screen) coordinates in
/// real pixels, so that shapes and text are drawn at the screen's own resolution.
/// </summary>
internal static class FrameDrawing
{
    // Colour blends as usual; alpha adds up toward one.
    private const int GL_ONE = 1;
    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_FUNC_ADD = 0x8006;

    public static void Begin(float density)
    {
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (density != 1f)
        {
            // raylib scales the window's units up to real pixels; undo it for what is drawn in real pixels.
            Rlgl.PushMatrix();
            Rlgl.Scalef(1f / density, 1f / density, 1f);
        }
    }

    public static void End(float density)
    {
        if (density != 1f)
        {
            Rlgl.PopMatrix();
        }

        Raylib.EndBlendMode();
    }
}
