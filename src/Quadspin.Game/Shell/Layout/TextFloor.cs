using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Shell.Layout;

/// <summary>
/// Keeps every text of the scene readable on a small window: a text whose size would come out
/// under <see cref="LEAST_LINE_PIXELS"/> on the screen is drawn at that many pixels instead, and
/// at its own size again once the window is large enough; a panel marked <see cref="GrowsWhole"/>
/// grows as one until its smallest text is that large. Runs after the camera is fitted, once the
/// scene is built and whenever the screen changes size.
/// </summary>
public sealed class TextFloor : Component
{
    /// <summary>
    /// The least height of a line of text in pixels: a text's size spans its font's ascender to
    /// descender, 1.164 of the shipped font's em, so this is 12 px to the em.
    /// </summary>
    public const float LEAST_LINE_PIXELS = 14f;

    private readonly Dictionary<TextRenderer, float> ownSizes = new();
    private int flooredVersion = -1;

    protected override void Awake() => Floor();

    protected override void Update()
    {
        if (World.Screen.Version != flooredVersion)
        {
            Floor();
        }
    }

    private void Floor()
    {
        OrthographicCamera? camera = World.MainCamera ?? GameObject.GetComponent<OrthographicCamera>();
        if (camera is null)
        {
            return;
        }

        flooredVersion = World.Screen.Version;
        float perUnit = camera.PixelsPerUnit;
        foreach (GrowsWhole panel in World.FindComponents<GrowsWhole>(includeHidden: true))
        {
            float least = LeastOwnSize(panel.GameObject, float.MaxValue);
            float grown = least == float.MaxValue ? 1f : MathF.Max(1f, LEAST_LINE_PIXELS / (least * perUnit));
            panel.Transform.LocalScale = new System.Numerics.Vector3(grown, grown, 1f);
        }

        foreach (TextRenderer text in World.FindComponents<TextRenderer>(includeHidden: true))
        {
            float scale = text.Transform.LossyScale.Y;
            text.Size = MathF.Max(OwnSize(text), LEAST_LINE_PIXELS / (perUnit * scale));
        }
    }

    private float LeastOwnSize(GameObject o, float least)
    {
        if (o.GetComponent<TextRenderer>() is TextRenderer text)
        {
            least = MathF.Min(least, OwnSize(text));
        }
        foreach (GameObject child in o.Children)
        {
            least = LeastOwnSize(child, least);
        }
        return least;
    }

    private float OwnSize(TextRenderer text)
    {
        if (!ownSizes.TryGetValue(text, out float own))
        {
            own = text.Size;
            ownSizes[text] = own;
        }
        return own;
    }
}
