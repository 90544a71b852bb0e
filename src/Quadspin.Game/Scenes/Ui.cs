using System.Numerics;
using Quadspin.Engine.Controls;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Scenes;

/// <summary>Builders for the on-screen texts, panels and buttons of the scenes.</summary>
internal static class Ui
{
    public const float TEXT_DEPTH = -6f;
    public const float BUTTON_DEPTH = -7f;
    public const float OVERLAY_DEPTH = -10f;

    public static GameObject Text(World world, string name, string text, Vector2 at, float size,
        Rgba color, TextFont font = TextFont.Bold, GameObject? parent = null, float depth = TEXT_DEPTH)
    {
        GameObject o = world.CreateObject(name, parent);
        o.Transform.Position = new Vector3(at, depth);
        TextRenderer r = o.AddComponent<TextRenderer>();
        r.Text = text;
        r.Size = size;
        r.Color = color;
        r.Font = font;
        return o;
    }

    /// <summary>A text on a rounded backdrop, such as an outcome message.</summary>
    public static GameObject Banner(World world, string name, string text, Vector2 at, Vector2 size,
        Rgba backdrop, Rgba textColor, float textSize, GameObject? parent = null, float depth = TEXT_DEPTH)
    {
        GameObject o = Panel(world, name, at, size, backdrop, parent, depth);
        RoundedRectRenderer back = o.GetComponent<RoundedRectRenderer>()!;
        back.Outline = textColor.WithAlpha(160);
        back.OutlineWidth = 0.08f;
        Text(world, name + " text", text, at, textSize, textColor, TextFont.Bold, o, depth - 0.01f);
        return o;
    }

    public static GameObject Panel(World world, string name, Vector2 at, Vector2 size, Rgba color,
        GameObject? parent = null, float depth = TEXT_DEPTH, float corner = 0.45f)
    {
        GameObject o = world.CreateObject(name, parent);
        o.Transform.Position = new Vector3(at, depth);
        RoundedRectRenderer r = o.AddComponent<RoundedRectRenderer>();
        r.Size = size;
        r.CornerRadius = corner;
        r.Color = color;
        return o;
    }

    /// <summary>
    /// A dim screen over the whole view of any shape, which takes every press that misses its
    /// own controls, so no tap reaches what lies under it.
    /// </summary>
    public static GameObject Overlay(World world, string name, float depth)
    {
        var size = new Vector2(120f, 80f);
        GameObject o = Panel(world, name, Vector2.Zero, size, Palette.Overlay, depth: depth, corner: 0f);
        o.AddComponent<Button>().Size = size;
        return o;
    }

    /// <summary>A rounded button with a label, calling <paramref name="onPress"/> when pressed.</summary>
    public static GameObject Button(World world, string name, string label, Vector2 at, Vector2 size,
        Action onPress, GameObject? parent = null, float depth = BUTTON_DEPTH, float textSize = 0.62f)
    {
        GameObject o = Panel(world, name, at, size, Palette.Button, parent, depth, Math.Min(size.Y / 2f, 0.5f));
        RoundedRectRenderer back = o.GetComponent<RoundedRectRenderer>()!;
        back.Outline = Palette.ButtonEdge;
        back.OutlineWidth = 0.06f;
        Button b = o.AddComponent<Button>();
        b.Size = size;
        b.Background = back;
        b.NormalColor = Palette.Button;
        b.HoverColor = Palette.ButtonHover;
        b.DisabledColor = Palette.ButtonDisabled;
        b.Bind(onPress);
        if (label.Length > 0)
        {
            Text(world, name + " label", label, at, textSize, Palette.Text, TextFont.Bold, o, depth - 0.01f);
        }

        return o;
    }

    /// <summary>A round button showing a curved arrow, counter-clockwise or clockwise.</summary>
    public static GameObject TurnButton(World world, string name, Vector2 at, bool counterClockwise, Action onPress)
    {
        const float RADIUS = 1.35f;
        GameObject o = Button(world, name, "", at, new Vector2(RADIUS * 2f, RADIUS * 2f), onPress);
        o.GetComponent<RoundedRectRenderer>()!.CornerRadius = RADIUS;
        GameObject arrow = world.CreateObject(name + " arrow", o);
        arrow.Transform.Position = new Vector3(at, BUTTON_DEPTH - 0.02f);
        // Drawn counter-clockwise, and mirrored left to right for the clockwise button.
        const float START = 20f;
        const float END = 290f;
        RingRenderer ring = arrow.AddComponent<RingRenderer>();
        ring.InnerRadius = 0.62f;
        ring.OuterRadius = 0.86f;
        ring.StartAngle = counterClockwise ? START : 180f - END;
        ring.EndAngle = counterClockwise ? END : 180f - START;
        ring.Color = Palette.Accent;
        float a = END * MathF.PI / 180f;
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var d = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Vector2 p = n * 0.74f;
        Vector2 Flip(Vector2 v) => counterClockwise ? v : new Vector2(-v.X, v.Y);
        TriangleRenderer head = arrow.AddComponent<TriangleRenderer>();
        head.A = Flip(p + d * 0.5f);
        head.B = Flip(p + n * 0.34f);
        head.C = Flip(p - n * 0.34f);
        head.Color = Palette.Accent;
        return o;
    }
}
