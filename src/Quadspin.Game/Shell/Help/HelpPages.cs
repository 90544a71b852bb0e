using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Shell.Help;

/// <summary>
/// The how-to-play page on a window too small for it at a readable size: the rules and the keys
/// each take a page of their own, one column filling the view, and a control beside Close turns
/// from one to the other. Where the rules keep their own size the page stays whole, where the
/// shape's layout puts it. Runs after the layout and the text floor, so its places stand.
/// </summary>
public sealed class HelpPages : Component
{
    private const float MARGIN = 0.5f;
    private const float LINE_SPACING = 1.15f;
    private const float KEY_SPACING = 1.4f;
    private const float LEAST_GAP = 0.35f;
    private const float MOST_GAP = 1.2f;

    // Scene data.
    public HelpScreen help = null!;
    public GameObject title = null!;
    public GameObject close = null!;
    public GameObject turn = null!;
    public (GameObject Picture, Vector2 Size, GameObject[] Lines)[] rules = [];
    public GameObject keysHeading = null!;
    public (GameObject Keys, GameObject Does)[] keys = [];

    /// <summary>The size of the rules' lines as built: the page is split once the window lifts them.</summary>
    public float lineSize;

    private int laidOutVersion = -1;

    protected override void Awake() => LayOut();

    protected override void Update()
    {
        if (World.Screen.Version != laidOutVersion)
        {
            LayOut();
        }
    }

    private void LayOut()
    {
        OrthographicCamera? camera = World.MainCamera;
        if (camera is null || rules.Length == 0)
        {
            return;
        }

        laidOutVersion = World.Screen.Version;
        bool split = Size(rules[0].Lines[0]) > lineSize + 0.001f;
        help.SetSplit(split);
        if (!split)
        {
            return;
        }

        Vector3 eye = camera.Transform.Position;
        float halfHeight = camera.OrthographicSize;
        float halfWidth = halfHeight * World.Screen.Width / World.Screen.Height;
        float left = eye.X - halfWidth + MARGIN;
        float right = eye.X + halfWidth - MARGIN;
        float top = eye.Y + halfHeight - MARGIN;
        float bottom = eye.Y - halfHeight + MARGIN;

        float titleSize = Size(title);
        Put(title, eye.X, top - titleSize / 2f);
        float below = top - titleSize - MARGIN;

        Vector2 button = close.GetComponent<Engine.Controls.Button>()!.Size * close.Transform.LossyScale.Y;
        float row = bottom + button.Y / 2f;
        Put(close, eye.X - button.X / 2f - MARGIN / 2f, row);
        Put(turn, eye.X + button.X / 2f + MARGIN / 2f, row);
        float above = bottom + button.Y + MARGIN;

        // The rules: each picture at the left, its lines centred in the room right of it, the
        // rows spread down the page, and kept together in its middle on a tall one.
        float step = Size(rules[0].Lines[0]) * LINE_SPACING;
        float[] heights = rules.Select(r => MathF.Max(r.Size.Y, r.Lines.Length * step)).ToArray();
        float gap = Math.Clamp((below - above - heights.Sum()) / (rules.Length + 1), LEAST_GAP, MOST_GAP);
        float used = heights.Sum() + gap * (rules.Length - 1);
        float y = below - MathF.Max(gap, (below - above - used) / 2f);
        for (int i = 0; i < rules.Length; i++)
        {
            (GameObject picture, Vector2 size, GameObject[] lines) = rules[i];
            float middle = y - heights[i] / 2f;
            Put(picture, left + size.X / 2f, middle);
            float textX = (left + size.X + MARGIN + right) / 2f;
            for (int k = 0; k < lines.Length; k++)
            {
                Put(lines[k], textX, middle + ((lines.Length - 1) / 2f - k) * step);
            }
            y -= heights[i] + gap;
        }

        // The keys: what to press in the left half, what it does in the right.
        float headingSize = Size(keysHeading);
        Put(keysHeading, eye.X, below - headingSize / 2f);
        float keyStep = Size(keys[0].Keys) * KEY_SPACING;
        float quarter = (right - left) / 4f;
        for (int k = 0; k < keys.Length; k++)
        {
            float keyY = below - headingSize - MARGIN - k * keyStep - keyStep / 2f;
            Put(keys[k].Keys, eye.X - quarter, keyY);
            Put(keys[k].Does, eye.X + quarter, keyY);
        }
    }

    private static float Size(GameObject o) => o.GetComponent<TextRenderer>()!.Size * o.Transform.LossyScale.Y;

    private static void Put(GameObject o, float x, float y) => o.Transform.Position = new Vector3(x, y, o.Transform.Position.Z);
}
