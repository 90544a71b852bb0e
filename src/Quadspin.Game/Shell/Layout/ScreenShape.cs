using System.Numerics;
using Quadspin.Engine.Camera;

namespace Quadspin.Game.Shell.Layout;

/// <summary>
/// The two layouts of the scenes. Portrait: everything stacked in a column 15.36 world units
/// wide, as on a phone. Landscape: the board at the origin and a column of texts and controls
/// beside it on the right. A screen takes the layout that shows the board larger.
/// </summary>
public static class ScreenShape
{
    /// <summary>What the portrait layout needs: 15.36 across, and the height of a 9 : 16 screen.</summary>
    public const float PORTRAIT_WIDTH = 15.36f;
    public const float PORTRAIT_HEIGHT = PORTRAIT_WIDTH * 16f / 9f;

    /// <summary>
    /// What the landscape layout needs: the board with just the room a turning quadrant sweeps
    /// (its corner reaches 6.7 from the middle), and the column beside it; a 16 : 9 screen is
    /// filled exactly, so the board takes 85 % of its height.
    /// </summary>
    public const float LANDSCAPE_WIDTH = 24.4f;
    public const float LANDSCAPE_HEIGHT = 13.7f;

    /// <summary>The left edge of the landscape layout, at a turning quadrant's reach.</summary>
    public const float LANDSCAPE_LEFT = -6.85f;

    /// <summary>The middle of the column beside the board.</summary>
    public const float SIDE_X = 12.2f;

    public static bool IsLandscape(Screen screen)
    {
        float w = screen.Width;
        float h = screen.Height;
        return Math.Min(w / LANDSCAPE_WIDTH, h / LANDSCAPE_HEIGHT) > Math.Min(w / PORTRAIT_WIDTH, h / PORTRAIT_HEIGHT);
    }

    /// <summary>Where the camera looks: the middle of the layout in use.</summary>
    public static Vector2 ViewCentre(Screen screen) =>
        IsLandscape(screen) ? new Vector2(LANDSCAPE_LEFT + LANDSCAPE_WIDTH / 2f, 0f) : Vector2.Zero;
}
