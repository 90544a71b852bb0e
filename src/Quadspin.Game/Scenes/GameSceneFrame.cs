using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Board;
using Quadspin.Game.Shell.Marks;
using Quadspin.Game.Shell.Navigation;

namespace Quadspin.Game.Scenes;

/// <summary>What the three game scenes share: the common objects, the controller with its board, and the controls around it.</summary>
internal static class GameSceneFrame
{
    /// <summary>
    /// Builds the frame of a game scene; <paramref name="menu"/> picks the navigation entry that
    /// leads back to the menu, and <paramref name="again"/>, if any, the one that starts the game anew.
    /// </summary>
    public static (T Control, GameHud Hud) Build<T>(World world, string controllerName, Func<SceneControl, Action> menu,
        Func<SceneControl, Action>? again = null, Func<T, string?>? leaveWarning = null)
        where T : BoardComponent, new()
    {
        SceneControl nav = SceneCommon.Build(world);
        T control = world.CreateObject(controllerName).AddComponent<T>();
        control.audioManager = SceneCommon.SoundsInService(world);
        BoardBuilder.Build(world, control);
        Func<T, string?> warning = leaveWarning ?? OfflineLeaveWarning;
        var hud = GameHud.Build(world, control.TurnLeft, control.TurnRight, control.PauseGame, control.ResumeGame, menu(nav), () => warning(control));
        control.buttons = hud.TurnButtons;
        control.menuButton = hud.MenuButton;
        control.pauseButton = hud.PauseButton;
        if (again is not null)
        {
            hud.AddPlayAgain(again(nav));
        }
        BuildChosenQuadrantMarker(world, control);
        BuildWinningLineMarker(world, control);
        BuildMoveList(world, control, hud);
        PlayAids.Build(world, control, hud);
        return (control, hud);
    }

    private static void BuildChosenQuadrantMarker(World world, BoardComponent control)
    {
        var size = new System.Numerics.Vector2(BoardBuilder.PLATE + 0.2f, BoardBuilder.PLATE + 0.2f);
        GameObject outline = Ui.Panel(world, "Chosen Quadrant", System.Numerics.Vector2.Zero, size, Rgba.Transparent, depth: -1.5f, corner: 0.6f);
        RoundedRectRenderer rect = outline.GetComponent<Engine.Rendering.RoundedRectRenderer>()!;
        rect.Outline = Palette.Accent;
        rect.OutlineWidth = 0.16f;
        outline.SetActive(false);
        ChosenQuadrantMarker marker = world.CreateObject("Chosen Quadrant Marker").AddComponent<ChosenQuadrantMarker>();
        marker.board = control;
        marker.outline = outline;
    }

    // A game on this device is lost on leaving once a ball is in and until it is over.
    private static string? OfflineLeaveWarning(BoardComponent control) =>
        control.model.IsOver || (control.model.Moves.Count == 0 && control.model.PendingBall < 0) ? null : LeaveConfirmation.OFFLINE;

    private static void BuildMoveList(World world, BoardComponent control, GameHud hud)
    {
        MoveList list = world.CreateObject("Move List").AddComponent<MoveList>();
        list.board = control;
        list.text = Palette.SoftText;
        list.newest = Palette.Text;
        list.rows = new TextRenderer[HudSlots.MOVE_ROWS];
        for (int r = 0; r < list.rows.Length; r++)
        {
            var step = new System.Numerics.Vector2(0f, -r * HudSlots.MOVE_ROW_STEP);
            (System.Numerics.Vector2 portrait, System.Numerics.Vector2 landscape) = HudSlots.Moves;
            GameObject row = Ui.Text(world, "Move Row " + r, "", portrait + step, 0.55f, Palette.SoftText, TextFont.Regular, depth: 0.5f);
            row.SetActive(false);
            hud.Place(row, (portrait + step, landscape + step));
            list.rows[r] = row.GetComponent<TextRenderer>()!;
        }
    }

    private static void BuildWinningLineMarker(World world, BoardComponent control)
    {
        var rings = new GameObject[36];
        for (int i = 0; i < rings.Length; i++)
        {
            rings[i] = world.CreateObject("Line Ring");
            Engine.Rendering.RingRenderer ring = rings[i].AddComponent<Engine.Rendering.RingRenderer>();
            ring.InnerRadius = BallTemplates.RADIUS + 0.02f;
            ring.OuterRadius = BallTemplates.RADIUS + 0.16f;
            ring.Color = Palette.Accent;
            rings[i].SetActive(false);
        }
        WinningLineMarker marker = world.CreateObject("Winning Line Marker").AddComponent<WinningLineMarker>();
        marker.board = control;
        marker.rings = rings;
    }
}
