using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Scenes;

/// <summary>The card that asks the player's name, over everything else: asked once by the first online game, opened from the menu after.</summary>
internal static class NameChoice
{
    public const string TITLE = "Your name";
    public const string FOR_WHAT = "shown to your online opponents";
    public const string SAVE = "Save";
    public const string NOT_NOW = "Not now";

    private const float DEPTH = Ui.OVERLAY_DEPTH - 1.5f;
    private const float INSIDE = DEPTH - 0.1f;

    /// <summary>Builds the card, hidden, over the board's place.</summary>
    public static NameCard Build(World world, ShapeLayout layout)
    {
        GameObject shield = Ui.Overlay(world, "Name Card", DEPTH);
        // Where the board stands in a game, and the title and emblem in the menu, in either shape: the widest room there is.
        layout.Place(shield, Vector2.Zero, Vector2.Zero);
        NameCard name = world.CreateObject("Name Choice").AddComponent<NameCard>();
        name.card = shield;
        GameObject panel = Ui.Panel(world, "Name Panel", new Vector2(0f, 0.9f), new Vector2(10.4f, 8.8f), Palette.Background, shield,
            DEPTH - 0.05f, 0.6f);
        RoundedRectRenderer edge = panel.GetComponent<RoundedRectRenderer>()!;
        edge.Outline = Palette.Accent.WithAlpha(150);
        edge.OutlineWidth = 0.08f;
        // On a small window the card grows as one rather than its labels past their controls.
        panel.AddComponent<GrowsWhole>();

        Ui.Text(world, "Name Title", TITLE, new Vector2(0f, 4.0f), 1.1f, Palette.Text, TextFont.Bold, panel, INSIDE);
        Ui.Text(world, "Name For What", FOR_WHAT, new Vector2(0f, 2.7f), 0.62f, Palette.SoftText, TextFont.Regular, panel, INSIDE);
        GameObject field = Ui.Panel(world, "Name Field", new Vector2(0f, 1.0f), new Vector2(9.0f, 1.5f), Palette.Background, panel, INSIDE, 0.4f);
        RoundedRectRenderer fieldBack = field.GetComponent<RoundedRectRenderer>()!;
        fieldBack.Outline = Palette.ButtonEdge;
        fieldBack.OutlineWidth = 0.06f;
        name.nameText = Ui.Text(world, "Name Text", "_", new Vector2(0f, 1.0f), 0.66f, Palette.Text, TextFont.Regular, field, INSIDE - 0.1f)
            .GetComponent<TextRenderer>()!;
        name.messageText = Ui.Text(world, "Name Message", "", new Vector2(0f, -0.5f), 0.62f, Palette.Accent, TextFont.Regular, panel, INSIDE)
            .GetComponent<TextRenderer>()!;
        GameObject paste = Ui.Button(world, "Name Paste Button", "Paste", new Vector2(-3.05f, -2.2f), new Vector2(2.8f, 1.4f), name.Paste,
            panel, INSIDE - 0.1f);
        GameObject save = Ui.Button(world, "Name Save Button", SAVE, new Vector2(0f, -2.2f), new Vector2(2.8f, 1.4f), name.Save,
            panel, INSIDE - 0.1f);
        GameObject later = Ui.Button(world, "Name Not Now Button", NOT_NOW, new Vector2(3.05f, -2.2f), new Vector2(2.8f, 1.4f), name.NotNow,
            panel, INSIDE - 0.1f);
        shield.SetActive(false);

        // The arrow keys move between the controls; Enter saves what is typed.
        KeyFocus keys = world.CreateObject("Name Keys").AddComponent<KeyFocus>();
        keys.entries = [save, later, paste];
        keys.isActive = () => shield.ActiveInHierarchy && name.Name.Length == 0;
        return name;
    }
}
