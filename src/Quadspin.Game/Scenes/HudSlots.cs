using System.Numerics;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Scenes;

/// <summary>
/// Where the texts and controls of a game scene stand, in the portrait column (above and under
/// the board) and in the landscape column (beside it).
/// </summary>
internal static class HudSlots
{
    private const float X = ScreenShape.SIDE_X;

    public static readonly (Vector2 Portrait, Vector2 Landscape) Message = (new(0f, 9.2f), new(X, 3.7f));
    public static readonly (Vector2 Portrait, Vector2 Landscape) Result = (new(0f, 7.3f), new(X, 2.0f));
    public static readonly (Vector2 Portrait, Vector2 Landscape) TurnButtons = (new(0f, -8.9f), new(X, -2.3f));
    public static readonly (Vector2 Portrait, Vector2 Landscape) Menu = (new(0f, -11.6f), new(X, -4.6f));
    public static readonly (Vector2 Portrait, Vector2 Landscape) Hint = (new(0f, -13.0f), new(X, -6.1f));

    /// <summary>A private room's code while the friend is awaited, and its Copy control under it.</summary>
    public static readonly (Vector2 Portrait, Vector2 Landscape) GameCode = (new(0f, -7.4f), new(X, 0.2f));
    public static readonly (Vector2 Portrait, Vector2 Landscape) CopyCode = (new(0f, -9.3f), new(X, -1.6f));

    /// <summary>
    /// Who plays which colour, by name, once the game has begun: white's row, and black's a row under it. Portrait has
    /// room under the board; landscape takes the colour badge's place at the column's foot.
    /// </summary>
    public static readonly (Vector2 Portrait, Vector2 Landscape) Names = (new(0f, -7.2f), new(X, -5.7f));
    public const float NAME_ROW_STEP = 0.75f;

    /// <summary>
    /// The online game's hint: under the board in portrait; beside it, where the names hold the column's foot, in the
    /// menu's row, which play leaves empty (the hint gives way when the menu control shows there).
    /// </summary>
    public static readonly (Vector2 Portrait, Vector2 Landscape) OnlineHint = (Hint.Portrait, Menu.Landscape);

    /// <summary>The small controls, from the view's top-right corner whatever its shape: pause, then sound, then help.</summary>
    public static readonly Vector2 PauseFromCorner = new(1.1f, 1.1f);
    public static readonly Vector2 SoundFromCorner = new(3.1f, 1.1f);
    public static readonly Vector2 HelpFromCorner = new(5.1f, 1.1f);

    /// <summary>The move list's first row; portrait has room for one row between the heading and the board.</summary>
    public static readonly (Vector2 Portrait, Vector2 Landscape) Moves = (new(0f, 7.6f), new(X, 1.0f));
    public const float MOVE_ROW_STEP = 0.7f;
    public const int MOVE_ROWS = 3;

    public const float TURN_BUTTON_SPREAD = 2.6f;
    public const float MENU_PAIR_SPREAD = 2.6f;
    public const float MENU_BUTTON_WIDTH = 4.9f;

    public static (Vector2 Portrait, Vector2 Landscape) Shift((Vector2 Portrait, Vector2 Landscape) slot, float dx) =>
        (slot.Portrait + new Vector2(dx, 0f), slot.Landscape + new Vector2(dx, 0f));
}
