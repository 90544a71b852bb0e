using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Game.Board;
using Quadspin.Game.Model;

namespace Quadspin.Game.Shell.Keys;

/// <summary>
/// A whole move from the keyboard: the arrow keys move a cell cursor, Enter or Space puts the
/// ball there; 1 to 4 (or the arrows and Enter) choose a quadrant; Q or ← turns it left, E or →
/// right. Escape pauses and resumes. Every key ends in a tap at the cell or quadrant, or a press
/// of the control, so the controller's rules decide what it does.
/// </summary>
public sealed class KeyboardPlay : Component
{
    // Scene data.
    public BoardComponent board = null!;
    public GameObject pauseScreen = null!;
    public GameObject resumeButton = null!;

    /// <summary>A question over the pause screen, which Escape answers with its cancel control.</summary>
    public GameObject? dialog;
    public GameObject? dialogCancel;
    public GameObject cellCursor = null!;
    public GameObject quadrantCursor = null!;
    public Func<int, Vector2> cellAt = null!;
    public Func<int, Vector2> quadrantAt = null!;

    /// <summary>When other controls have the keys (a colour card, the pause screen); the board then takes none.</summary>
    public Func<bool>? keysElsewhere;

    private int row = 2;
    private int column = 2;
    private bool usingKeys;

    public int CursorCell => row * 6 + column;

    public int CursorQuadrant => (row / 3) * 2 + column / 3;

    protected override void Update()
    {
        Keyboard keys = World.Keyboard;
        if (World.Pointer.RawPressedThisFrame)
        {
            usingKeys = false;
        }

        if (keys.WasPressed(Key.Escape))
        {
            if (dialog is { ActiveInHierarchy: true } && dialogCancel is not null)
            {
                ControlPress.Press(dialogCancel);
            }
            else if (pauseScreen.ActiveInHierarchy)
            {
                ControlPress.Press(resumeButton);
            }
            else
            {
                ControlPress.Press(board.pauseButton);
            }
        }
        else if (BoardHasKeys)
        {
            TakeBoardKeys(keys);
        }
        ShowCursor();
    }

    /// <summary>Whether the board takes the keys: nothing lies over it and the game goes on.</summary>
    public bool BoardHasKeys =>
        !pauseScreen.ActiveInHierarchy && !(dialog?.ActiveInHierarchy ?? false) && !board.model.IsOver && !(keysElsewhere?.Invoke() ?? false);

    // The step of the move the keys make: the game's phase, while the move is this device's.
    private bool ChoosingDirection => board.model.Phase == Phase.ChooseDirection && !board.IsOthersMove;

    private bool ChoosingQuadrant => board.model.Phase == Phase.ChooseQuadrant && !board.IsOthersMove;

    private void TakeBoardKeys(Keyboard keys)
    {
        if (keys.AnyPressed)
        {
            usingKeys = true;
        }

        if (ChoosingDirection)
        {
            if (keys.WasPressed(Key.Q) || keys.WasPressed(Key.Left))
            {
                ControlPress.Press(board.buttons[0]);
            }
            else if ((keys.WasPressed(Key.E) || keys.WasPressed(Key.Right)) && board.buttons.Length > 1)
            {
                ControlPress.Press(board.buttons[1]);
            }
            return;
        }

        bool quadrants = ChoosingQuadrant;
        int step = quadrants ? 3 : 1;
        if (keys.WasPressed(Key.Left))
        {
            column = Math.Max(0, column - step);
        }
        else if (keys.WasPressed(Key.Right))
        {
            column = Math.Min(5, column + step);
        }
        else if (keys.WasPressed(Key.Up))
        {
            row = Math.Max(0, row - step);
        }
        else if (keys.WasPressed(Key.Down))
        {
            row = Math.Min(5, row + step);
        }
        else if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space))
        {
            board.TapAt(quadrants ? quadrantAt(CursorQuadrant) : cellAt(CursorCell));
        }
        else if (quadrants && DigitPressed(keys) is int q)
        {
            board.TapAt(quadrantAt(q));
        }
    }

    private static int? DigitPressed(Keyboard keys)
    {
        Key[] digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
        for (int q = 0; q < digits.Length; q++)
        {
            if (keys.WasPressed(digits[q]))
            {
                return q;
            }
        }
        return null;
    }

    private void ShowCursor()
    {
        // No cursor while the computer or the remote player moves: the keys have nothing to do then.
        bool shown = usingKeys && BoardHasKeys && !ChoosingDirection && !board.IsOthersMove;
        bool quadrants = ChoosingQuadrant;
        cellCursor.SetActive(shown && !quadrants);
        quadrantCursor.SetActive(shown && quadrants);
        if (shown)
        {
            GameObject cursor = quadrants ? quadrantCursor : cellCursor;
            Vector2 at = quadrants ? quadrantAt(CursorQuadrant) : cellAt(CursorCell);
            cursor.Transform.Position = new Vector3(at, cursor.Transform.Position.Z);
        }
    }
}
