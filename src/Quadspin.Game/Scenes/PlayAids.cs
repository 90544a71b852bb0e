using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Board;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Marks;

namespace Quadspin.Game.Scenes;

/// <summary>
/// What helps a player at a desk follow and make the moves: the keyboard with its cell and
/// quadrant cursors, the mark on the last ball and the outline of the last quadrant turned, and
/// the keys for the pause screen's and the end screen's controls.
/// </summary>
internal static class PlayAids
{
    public static KeyboardPlay Build(World world, BoardComponent control, GameHud hud)
    {
        BuildLastMoveMarker(world, control);

        KeyboardPlay keys = world.CreateObject("Keyboard Play").AddComponent<KeyboardPlay>();
        hud.Keys = keys;
        keys.board = control;
        keys.pauseScreen = hud.PauseScreen;
        keys.resumeButton = hud.ResumeButton;
        keys.dialog = hud.LeaveDialog;
        keys.dialogCancel = hud.StayButton;
        keys.cellAt = BoardBuilder.CellCentre;
        keys.quadrantAt = BoardBuilder.QuadrantCentre;
        keys.cellCursor = Cursor(world, "Cell Cursor", new Vector2(BoardBuilder.CELL - 0.12f, BoardBuilder.CELL - 0.12f), 0.45f);
        keys.quadrantCursor = Cursor(world, "Quadrant Cursor", new Vector2(BoardBuilder.PLATE + 0.35f, BoardBuilder.PLATE + 0.35f), 0.7f);

        KeyFocus pauseKeys = world.CreateObject("Pause Keys").AddComponent<KeyFocus>();
        pauseKeys.entries = [hud.ResumeButton, hud.PauseMenuButton];
        pauseKeys.isActive = () => hud.PauseScreen.ActiveInHierarchy && !hud.LeaveDialog.ActiveInHierarchy;

        KeyFocus endKeys = world.CreateObject("End Keys").AddComponent<KeyFocus>();
        endKeys.entries = hud.PlayAgainButton is GameObject again ? [again, hud.MenuButton] : [hud.MenuButton];
        endKeys.isActive = () => hud.MenuButton.ActiveInHierarchy && !hud.PauseScreen.ActiveInHierarchy;
        hud.EndKeys = endKeys;
        BuildHoverMarker(world, control, keys);
        return keys;
    }

    private static GameObject Cursor(World world, string name, Vector2 size, float corner)
    {
        // In front of the board's marks (the last turned quadrant's outline among them), and behind the colour card.
        const float CURSOR_DEPTH = -1.6f;
        GameObject cursor = Ui.Panel(world, name, Vector2.Zero, size, Rgba.Transparent, depth: CURSOR_DEPTH, corner: corner);
        RoundedRectRenderer rect = cursor.GetComponent<RoundedRectRenderer>()!;
        rect.Outline = Palette.Win;
        rect.OutlineWidth = 0.14f;
        cursor.SetActive(false);
        return cursor;
    }

    private static void BuildHoverMarker(World world, BoardComponent control, KeyboardPlay keys)
    {
        GameObject cell = world.CreateObject("Hover Cell");
        CircleRenderer disc = cell.AddComponent<CircleRenderer>();
        disc.Radius = 0.5f;
        disc.Color = Palette.Text.WithAlpha(40);
        cell.SetActive(false);

        var size = new Vector2(BoardBuilder.PLATE + 0.1f, BoardBuilder.PLATE + 0.1f);
        GameObject quadrant = Ui.Panel(world, "Hover Quadrant", Vector2.Zero, size, Palette.Text.WithAlpha(28), depth: -1.4f, corner: 0.6f);
        quadrant.SetActive(false);

        HoverMarker marker = world.CreateObject("Hover Marker").AddComponent<HoverMarker>();
        marker.board = control;
        marker.cellGlow = cell;
        marker.quadrantGlow = quadrant;
        // What covers the board from the keys (a pause screen, a question, the colour card) covers it from the pointer too.
        marker.covered = () => !keys.BoardHasKeys;
    }

    private static void BuildLastMoveMarker(World world, BoardComponent control)
    {
        GameObject dot = world.CreateObject("Last Ball");
        RingRenderer mark = dot.AddComponent<RingRenderer>();
        // A ring inside the ball, so the ball's own colour still shows at its middle.
        mark.InnerRadius = 0.27f;
        mark.OuterRadius = 0.38f;
        mark.Color = Palette.Accent;
        dot.SetActive(false);

        var size = new Vector2(BoardBuilder.PLATE + 0.2f, BoardBuilder.PLATE + 0.2f);
        GameObject outline = Ui.Panel(world, "Last Turned Quadrant", Vector2.Zero, size, Rgba.Transparent, depth: -1.45f, corner: 0.6f);
        RoundedRectRenderer rect = outline.GetComponent<RoundedRectRenderer>()!;
        rect.Outline = Palette.Text.WithAlpha(150);
        rect.OutlineWidth = 0.1f;
        outline.SetActive(false);

        LastMoveMarker marker = world.CreateObject("Last Move Marker").AddComponent<LastMoveMarker>();
        marker.board = control;
        marker.ballDot = dot;
        marker.quadrantOutline = outline;
    }
}
