using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Controls;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Scenes;

namespace Quadspin.Tests.TestKit;

/// <summary>A named rectangle on the screen, in pixels.</summary>
public readonly record struct ScreenBox(string Name, float Left, float Top, float Right, float Bottom)
{
    public bool Inside(float width, float height) => Left >= -0.5f && Top >= -0.5f && Right <= width + 0.5f && Bottom <= height + 0.5f;

    public bool Contains(ScreenBox other) =>
        other.Left >= Left - 0.5f && other.Right <= Right + 0.5f && other.Top >= Top - 0.5f && other.Bottom <= Bottom + 0.5f;

    public System.Numerics.Vector2 Middle => new((Left + Right) / 2f, (Top + Bottom) / 2f);

    public bool Holds(System.Numerics.Vector2 point) => point.X >= Left && point.X <= Right && point.Y >= Top && point.Y <= Bottom;

    public bool Overlaps(ScreenBox other) =>
        Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    public override string ToString() => $"{Name} [{Left:0},{Top:0} – {Right:0},{Bottom:0}]";
}

/// <summary>
/// What a player sees of a scene as boxes on the screen: the board at rest, the menu emblem,
/// and every shown control and text, the texts as wide as the shipped fonts draw them. Panels
/// that hold texts or controls (outcome banners, the status box, the colour card, the pause
/// screen) are one box each, and what they hold must lie inside them.
/// </summary>
public static class HudBoxes
{
    private static readonly string[] BoardParts = ["Places", "Board", "Chosen Quadrant", "Line Ring", "Last Ball", "Last Turned Quadrant", "Cell Cursor", "Quadrant Cursor", "Hover Cell", "Hover Quadrant"];

    /// <summary>The boxes that must lie apart, and each panel's contents that must lie inside it.</summary>
    public static (List<ScreenBox> Apart, List<(ScreenBox Panel, ScreenBox Content)> Held) Of(World world)
    {
        OrthographicCamera camera = world.MainCamera!;
        var apart = new List<ScreenBox>();
        var held = new List<(ScreenBox, ScreenBox)>();
        // A screen over the game (the pause screen, the name card, the question before leaving) dims all under it:
        // what it holds counts, and the question's must lie apart from the pause screen's too.
        GameObject? pause = world.Objects.FirstOrDefault(o => o.Name is "Pause Screen" or "Name Card" && o.ActiveInHierarchy);
        GameObject? leave = world.Objects.FirstOrDefault(o => o.Name == "Leave Dialog" && o.ActiveInHierarchy);
        IEnumerable<GameObject> roots = leave is not null
            ? leave.Children.Concat(pause is null ? [] : pause.Children)
            : pause is not null ? pause.Children : world.Objects.Where(o => o.Parent is null && o.ActiveInHierarchy);

        void Hold(ScreenBox box, GameObject holder)
        {
            foreach (GameObject inner in holder.Children.Where(c => c.ActiveInHierarchy))
            {
                if (Own(camera, inner) is not ScreenBox content || !IsContent(inner))
                {
                    Hold(box, inner);
                    continue;
                }
                // What hangs beside its holder rather than in it (the note "copied" by Copy,
                // Retry under the status box) stands apart from everything, with what it holds.
                if (!box.Holds(content.Middle))
                {
                    Take(inner);
                    continue;
                }
                held.Add((box, content));
                // A control on a panel holds its own label.
                if (inner.GetComponent<Button>() is not null)
                {
                    held.AddRange(Descendants(inner)
                        .Where(l => l.ActiveInHierarchy && l.GetComponent<TextRenderer>() is not null)
                        .Select(l => Own(camera, l))
                        .OfType<ScreenBox>()
                        .Select(label => (content, label)));
                }
                Hold(box, inner);
            }
        }

        void Take(GameObject o)
        {
            if (o.Name == "Board")
            {
                apart.Add(Box(camera, o.Name, At(o), o.GetComponent<RoundedRectRenderer>()!.Size * o.Transform.LossyScale.Y));
            }
            else if (o.Name == "Emblem")
            {
                // It turns: the box of its widest reach.
                float reach = 2.9f * MathF.Sqrt(2f) * 2f;
                apart.Add(Box(camera, o.Name, At(o), new Vector2(reach, reach)));
            }
            else if (BoardParts.Any(p => o.Name.StartsWith(p, StringComparison.Ordinal)))
            {
                return;
            }
            else if (Own(camera, o) is ScreenBox box)
            {
                apart.Add(box);
                Hold(box, o);
            }
            else
            {
                // A holder with nothing drawn of its own, such as the waiting line: what it holds.
                foreach (GameObject child in o.Children.Where(c => c.ActiveInHierarchy))
                {
                    Take(child);
                }
            }
        }

        foreach (GameObject o in roots.Where(o => o.ActiveInHierarchy))
        {
            Take(o);
        }
        return (apart, held);
    }

    /// <summary>Failures, one a line: a box off the screen, two boxes that overlap, content outside its panel.</summary>
    public static List<string> Faults(World world)
    {
        (List<ScreenBox> apart, List<(ScreenBox Panel, ScreenBox Content)> held) = Of(world);
        var faults = new List<string>();
        float w = world.Screen.Width;
        float h = world.Screen.Height;
        foreach (ScreenBox b in apart.Where(b => !b.Inside(w, h)))
        {
            faults.Add($"off the {w}×{h} screen: {b}");
        }
        for (int i = 0; i < apart.Count; i++)
        {
            for (int j = i + 1; j < apart.Count; j++)
            {
                // The colour card and the friend's card lie over the board on purpose.
                string[] pair = [.. new[] { apart[i].Name, apart[j].Name }.Order()];
                bool cardOnBoard = pair[0] == "Board" && pair[1] is "Choose Menu" or "Friend Card";
                if (!cardOnBoard && apart[i].Overlaps(apart[j]))
                {
                    faults.Add($"overlap: {apart[i]} and {apart[j]}");
                }
            }
        }
        foreach ((ScreenBox panel, ScreenBox content) in held.Where(p => !p.Panel.Contains(p.Content)))
        {
            faults.Add($"sticks out of {panel}: {content}");
        }
        return faults;
    }

    private static bool IsContent(GameObject o) => o.GetComponent<Button>() is not null || o.GetComponent<TextRenderer>() is not null;

    // Sizes are the object's own, grown by its scale and its parents'.
    private static ScreenBox? Own(OrthographicCamera camera, GameObject o)
    {
        float scale = o.Transform.LossyScale.Y;
        if (o.GetComponent<Button>() is Button button)
        {
            return Box(camera, o.Name, At(o), button.Size * scale);
        }
        if (o.GetComponent<TextRenderer>() is TextRenderer text)
        {
            float size = text.Size * scale;
            return text.Text.Length == 0
                ? null
                : Box(camera, o.Name, At(o), new Vector2(TextExtent.Width(text.Text, size, text.Font), size));
        }
        if (o.GetComponent<RoundedRectRenderer>() is RoundedRectRenderer panel && panel.Color.A > 0)
        {
            return Box(camera, o.Name, At(o), panel.Size * scale);
        }
        return null;
    }

    private static IEnumerable<GameObject> Descendants(GameObject o)
    {
        foreach (GameObject child in o.Children)
        {
            yield return child;
            foreach (GameObject deeper in Descendants(child))
            {
                yield return deeper;
            }
        }
    }

    private static Vector2 At(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    private static ScreenBox Box(OrthographicCamera camera, string name, Vector2 centre, Vector2 size)
    {
        Vector2 a = camera.WorldToScreen(new Vector3(centre - size / 2f, 0f));
        Vector2 b = camera.WorldToScreen(new Vector3(centre + size / 2f, 0f));
        return new ScreenBox(name, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
