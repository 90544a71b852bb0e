using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Shell.Layout;

/// <summary>
/// Keeps every text of the scene readable on a small window: a text whose size would come out
/// under <see cref="LEAST_LINE_PIXELS"/> on the screen is drawn at that many pixels instead, and
/// at its own size again once the window is large enough; a panel marked <see cref="GrowsWhole"/>
/// grows as one until its smallest text is that large, short of the view's side edges. Runs after
/// the camera is fitted and again after the layout, once the scene is built and whenever the
/// screen changes size. A text's own size is the one it was built with: the floor owns its size
/// from then on.
/// </summary>
public sealed class TextFloor : Component
{
    /// <summary>
    /// The least height of a line of text in pixels: a text's size spans its font's ascender to
    /// descender, 1.164 of the shipped font's em, so this is 12 px to the em.
    /// </summary>
    public const float LEAST_LINE_PIXELS = 14f;

    // What a grown panel leaves between itself and the view's edge, in world units.
    private const float EDGE = 0.1f;

    private readonly Dictionary<TextRenderer, float> ownSizes = new();
    private GrowsWhole[] panels = [];
    private float[] panelXs = [];
    private int flooredVersion = -1;

    protected override void Awake() => Floor();

    /// <summary>Floors the texts again, once the layout has put the scene's panels where they stand.</summary>
    public void Refresh() => Floor();

    protected override void Update()
    {
        if (World.Screen.Version != flooredVersion || PanelMoved())
        {
            Floor();
        }
    }

    // A panel moved by its own component (the status box at a game's end) may have more or less room.
    private bool PanelMoved()
    {
        for (int i = 0; i < panels.Length; i++)
        {
            if (panels[i].Transform.Position.X != panelXs[i])
            {
                return true;
            }
        }
        return false;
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
        panels = [.. World.FindComponents<GrowsWhole>(includeHidden: true).Where(p => !p.GameObject.IsDestroyed)];
        panelXs = new float[panels.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            GrowsWhole panel = panels[i];
            panelXs[i] = panel.Transform.Position.X;
            float least = LeastOwnSize(panel.GameObject, float.MaxValue);
            float grown = least == float.MaxValue ? 1f : MathF.Max(1f, LEAST_LINE_PIXELS / (least * perUnit));
            grown = MathF.Min(grown, Room(panel, camera));
            panel.Transform.LocalScale = new System.Numerics.Vector3(grown, grown, 1f);
        }

        foreach (TextRenderer text in World.FindComponents<TextRenderer>(includeHidden: true))
        {
            float scale = text.Transform.LossyScale.Y;
            text.Size = MathF.Max(OwnSize(text), LEAST_LINE_PIXELS / (perUnit * scale));
        }
    }

    // How far a panel may grow and still end short of the view's side edges; where even its own
    // size reaches them it keeps that, and its texts are lifted inside it instead.
    private static float Room(GrowsWhole panel, OrthographicCamera camera)
    {
        if (panel.GameObject.GetComponent<RoundedRectRenderer>() is not RoundedRectRenderer back || back.Size.X <= 0f)
        {
            return float.MaxValue;
        }

        float halfView = camera.ViewWidth / 2f;
        float fromMiddle = MathF.Abs(panel.Transform.Position.X - camera.Transform.Position.X);
        return MathF.Max(1f, (halfView - fromMiddle - EDGE) / (back.Size.X / 2f));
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
