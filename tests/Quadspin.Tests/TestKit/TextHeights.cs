using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Tests.TestKit;

/// <summary>How high each shown text of a scene stands on the screen: its em in pixels, from its size, its object's scale and the camera's.</summary>
public static class TextHeights
{
    /// <summary>The least em a player is given to read, in pixels.</summary>
    public const float LEAST_EM_PIXELS = 12f;

    /// <summary>Every text drawn now, by object name and text, with its em in pixels.</summary>
    public static List<(string Name, string Text, float Pixels)> Of(World world)
    {
        float perUnit = world.MainCamera!.PixelsPerUnit;
        return world.FindComponents<TextRenderer>()
            .Where(t => t.Text.Length > 0 && t.Color.A > 0)
            .Select(t => (t.GameObject.Name, t.Text, t.Size * t.Transform.LossyScale.Y * perUnit * TextExtent.EmShare(t.Font)))
            .ToList();
    }

    /// <summary>Failures, one a line: a shown text smaller than a player can read.</summary>
    public static List<string> Faults(World world) =>
        Of(world)
            .Where(t => t.Pixels < LEAST_EM_PIXELS - 0.01f)
            .Select(t => $"{t.Name} \"{t.Text}\" is {t.Pixels:0.0} px to the em on {world.Screen.Width}×{world.Screen.Height}")
            .ToList();
}
