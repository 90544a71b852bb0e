using System.Globalization;
using System.Numerics;
using System.Text;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Picking;
using Quadspin.Game.Model;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Sound;

namespace Quadspin.Game.Board;

/// <summary>
/// The board that each game controller holds: the game itself (<see cref="model"/>, whose cells
/// are <see cref="table"/>), and the scene's place targets, area targets, turn buttons and ball
/// templates that show it, with the operations every controller shares. The controllers change
/// the game only through the model and draw what it says. Cells are row × 6 + column; 0 empty,
/// 1 white, 2 black.
/// </summary>
public abstract class BoardComponent : Component
{
    public const float BALL_DEPTH_OFFSET = -1.25f;

    /// <summary>The game: its rules, its phase, its outcome and its moves.</summary>
    public readonly GameModel model = new();

    // Scene data.
    public Template whiteBallPrefab = null!;
    public Template blackBallPrefab = null!;

    /// <summary>The cells of <see cref="model"/>, the very same array.</summary>
    public readonly int[] table;

    /// <summary>Whose move it is, 1 white or 2 black, as each controller counts it (<see cref="TurnOf"/>).</summary>
    public int turn = 2;

    // Scene data; the quadrant turns reorder placeColliders in place.
    public BoxHitArea[] placeColliders = [];
    public GameObject[] areas = [];
    public GameObject[] buttons = [];

    public GameObject? chosenArea;
    public string? areaName;

    // Scene data: the control back to the main menu, shown when the game ends, and the pause
    // control, hidden then.
    public GameObject menuButton = null!;
    public GameObject pauseButton = null!;

    // Scene data: the turn animation of each quadrant, by quadrant number, and the sound registry in service.
    public Rotator[] rotators = [];
    public AudioManager audioManager = null!;

    // A tap made with the keyboard, and the frame it was made in; the next pick takes it.
    private Vector2 keyTap;
    private long keyTapFrame = -2;

    protected BoardComponent() => table = model.Cells;

    /// <summary>Whether a player at this device may make the coming step of the move now.</summary>
    public abstract bool LocalToMove { get; }

    /// <summary>Whether the game is in play and the move is the other side's (the computer, a remote player), not this device's.</summary>
    public virtual bool IsOthersMove => false;

    /// <summary>
    /// <see cref="turn"/> as this controller counts it from the game; by default the colour to
    /// move, which passes on once the move's turn is made.
    /// </summary>
    protected virtual int TurnOf(GameModel game) => (int)game.ToMove;

    /// <summary>Brings <see cref="turn"/> and the heading in line with the game after a change.</summary>
    protected void SyncTurn()
    {
        turn = TurnOf(model);
        ShowHeading();
    }

    /// <summary>Shows the heading that says whose move it is, from the game alone; none once it is over.</summary>
    protected abstract void ShowHeading();

    public void SetAllEnabled(BoxHitArea[] colliders)
    {
        foreach (BoxHitArea c in colliders)
        {
            c.Enabled = true;
        }
    }

    public void SetAllDisabled(BoxHitArea[] colliders)
    {
        foreach (BoxHitArea c in colliders)
        {
            c.Enabled = false;
        }
    }

    public void SetAllActive(GameObject[] objects)
    {
        foreach (GameObject o in objects)
        {
            o.SetActive(true);
        }
    }

    public void SetAllInactive(GameObject[] objects)
    {
        foreach (GameObject o in objects)
        {
            o.SetActive(false);
        }
    }

    public bool isTableFull() => GameRules.IsFull(table);

    /// <summary>The board as six lines of values, each followed by a space; no line feed after the last.</summary>
    public string printTable()
    {
        var text = new StringBuilder(80);
        for (int r = 0; r < 6; r++)
        {
            for (int c = 0; c < 6; c++)
            {
                text.Append(table[r * 6 + c].ToString(CultureInfo.InvariantCulture)).Append(' ');
            }

            if (r < 5)
            {
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>Whether colour x has five in a row on any of the 32 lines.</summary>
    public bool isOver(int x) => BoardRules.HasFive(table, x);

    /// <summary>
    /// Turns the quadrant named by <see cref="areaName"/> a quarter turn counter-clockwise in the
    /// table and the place targets, outside the game's moves (a position set up by hand).
    /// </summary>
    public void UpdateMatrixLeft() => TurnTableAndTargets(left: true);

    /// <summary>The same as <see cref="UpdateMatrixLeft"/>, clockwise.</summary>
    public void UpdateMatrixRight() => TurnTableAndTargets(left: false);

    private void TurnTableAndTargets(bool left)
    {
        int q = BoardRules.QuadrantIndexOf(areaName);
        if (q < 0)
        {
            return;
        }

        BoardRules.TurnQuadrant<int>(table, q, left);
        FollowTurn(q, left);
    }

    // The place targets move by the same rule as the cells; then every target is named after its new cell.
    private void FollowTurn(int q, bool left)
    {
        BoardRules.TurnQuadrant<BoxHitArea>(placeColliders, q, left);
        for (int i = 0; i < BoardRules.CELLS; i++)
        {
            placeColliders[i].GameObject.Name = CellNames.All[i];
        }
    }

    /// <summary>
    /// A tap at a world point made from the keyboard. The controller picks it up in this frame or
    /// the next exactly as a pointer press there, so the keys follow every rule a tap follows.
    /// </summary>
    public void TapAt(Vector2 worldPoint)
    {
        keyTap = worldPoint;
        keyTapFrame = World.Time.FrameCount;
    }

    /// <summary>Whether a press, by pointer or keyboard, waits to be picked in this frame.</summary>
    protected bool TapPending => World.Pointer.PressedThisFrame || KeyTapPending;

    private bool KeyTapPending => keyTapFrame >= World.Time.FrameCount - 1;

    /// <summary>
    /// The object under a press in this frame: the pointer's world point through the main
    /// camera (or a keyboard tap's point), then the enabled hit area of a shown object
    /// containing it. None without a press.
    /// </summary>
    protected GameObject? PickTarget()
    {
        if (KeyTapPending)
        {
            keyTapFrame = -2;
            return World.PickPoint(keyTap)?.GameObject;
        }

        if (!World.Pointer.PressedThisFrame)
        {
            return null;
        }

        OrthographicCamera? camera = World.MainCamera;
        if (camera is null)
        {
            return null;
        }

        Vector3 p = camera.ScreenToWorld(World.Pointer.Position);
        return World.PickPoint(new Vector2(p.X, p.Y))?.GameObject;
    }

    /// <summary>The cell a place target stands for: its place in <see cref="placeColliders"/>, which every turn keeps; −1 for another object.</summary>
    protected int CellOf(GameObject placeTarget)
    {
        for (int i = 0; i < placeColliders.Length; i++)
        {
            if (placeColliders[i].GameObject == placeTarget)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The quadrant an area target belongs to, by the order of <see cref="areas"/>; −1 for another object.</summary>
    protected int QuadrantOf(GameObject areaTarget) => Array.IndexOf(areas, areaTarget);

    /// <summary>Points <see cref="chosenArea"/> and <see cref="areaName"/> at quadrant q, through the order of <see cref="areas"/>.</summary>
    protected void ChooseQuadrant(int q)
    {
        chosenArea = q >= 0 && q < areas.Length ? areas[q].Parent : null;
        areaName = chosenArea?.Name;
    }

    /// <summary>
    /// The mover's ball on cell i, if the game takes it: a copy of the colour's template at
    /// <paramref name="position"/> (by default 1.25 in front of the cell's place target), hung
    /// under that target. False, with nothing changed, when the game refuses it.
    /// </summary>
    protected bool PutBall(int i, Vector3? position = null)
    {
        Colour c = model.ToMove;
        if (model.Put(i) is not null)
        {
            return false;
        }

        GameObject target = placeColliders[i].GameObject;
        SpawnBall(c, position ?? target.Transform.Position + new Vector3(0f, 0f, BALL_DEPTH_OFFSET), target);
        SyncTurn();
        return true;
    }

    private void SpawnBall(Colour c, Vector3 position, GameObject parent)
    {
        GameObject ball = World.Instantiate(c == Colour.White ? whiteBallPrefab : blackBallPrefab, position);
        ball.SetParent(parent, keepWorld: true);
    }

    /// <summary>
    /// The mover chooses quadrant q, if the game takes it: <see cref="chosenArea"/> points at it,
    /// the area targets and the turn lines go, the turn buttons come.
    /// </summary>
    protected bool OfferTurnButtons(int q, params GameObject[] turnLines)
    {
        if (model.ChooseQuadrant(q) is not null)
        {
            return false;
        }

        ChooseQuadrant(q);
        SetAllInactive(turnLines);
        SetAllInactive(areas);
        SetAllActive(buttons);
        SyncTurn();
        return true;
    }

    /// <summary>
    /// Turns the quadrant of <see cref="chosenArea"/>, if the game takes it: the sound and the
    /// animation start, the game turns it at once and the place targets follow. False, with
    /// nothing changed, when the game refuses it.
    /// </summary>
    protected bool TurnChosenQuadrant(bool left)
    {
        int q = BoardRules.QuadrantIndexOf(chosenArea?.Name);
        if (q < 0 || model.Turn(q, left ? TurnDirection.Left : TurnDirection.Right) is not null)
        {
            return false;
        }

        PlaySound("Turn");
        Rotator? rotator = q < rotators.Length ? rotators[q] : null;
        if (left)
        {
            rotator?.TurnLeft();
        }
        else
        {
            rotator?.TurnRight();
        }
        FollowTurn(q, left);
        SyncTurn();
        return true;
    }

    /// <summary>Shows the game's outcome, when it has one, by its message; true when the game is over.</summary>
    protected bool ShowOutcome(GameObject whiteWins, GameObject blackWins, GameObject draw)
    {
        (model.Outcome switch
        {
            Outcome.WhiteWins => whiteWins,
            Outcome.BlackWins => blackWins,
            Outcome.Draw => draw,
            _ => null,
        })?.SetActive(true);
        return model.IsOver;
    }

    public abstract void TurnLeft();
    public abstract void TurnRight();
    public abstract void PauseGame();
    public abstract void ResumeGame();

    /// <summary>The end of a game on screen: the messages of play and the pause control go, the menu control comes, "Over" sounds.</summary>
    protected void ShowGameEnd(params GameObject[] playMessages)
    {
        SetAllInactive(playMessages);
        pauseButton.SetActive(false);
        menuButton.SetActive(true);
        PlaySound("Over");
    }

    /// <summary>Plays a named sound through the registry in service.</summary>
    protected void PlaySound(string name) => audioManager.Play(name);
}
