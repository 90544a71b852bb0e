using System.Globalization;
using System.Numerics;
using System.Text;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Picking;
using Quadspin.Shell;

namespace Quadspin.Board;

/// <summary>
/// The board that each game controller holds: the table of 36 cells, whose turn it is, and the
/// scene's place targets, area targets, turn buttons and ball templates, with the operations
/// every controller shares. Cells are row × 6 + column; 0 empty, 1 white, 2 black.
/// </summary>
public abstract class BoardComponent : Component
{
    public const float BALL_DEPTH_OFFSET = -1.25f;

    // Scene data.
    public Template whiteBallPrefab = null!;
    public Template blackBallPrefab = null!;

    public int[] table = new int[36];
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

    public bool isTableFull()
    {
        for (int i = 0; i < 36; i++)
        {
            if (table[i] == 0)
            {
                return false;
            }
        }
        return true;
    }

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

    /// <summary>Turns the quadrant named by <see cref="areaName"/> a quarter turn counter-clockwise in the table.</summary>
    public void UpdateMatrixLeft() => TurnQuadrant(left: true);

    /// <summary>Turns the quadrant named by <see cref="areaName"/> a quarter turn clockwise in the table.</summary>
    public void UpdateMatrixRight() => TurnQuadrant(left: false);

    // The table and the place targets move by the same rule; then every target is named after its new cell.
    private void TurnQuadrant(bool left)
    {
        int q = BoardRules.QuadrantIndexOf(areaName);
        if (q < 0)
        {
            return;
        }

        BoardRules.TurnQuadrant<int>(table, q, left);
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

    /// <summary>The cell of a place target, read from its name.</summary>
    protected static int CellOf(GameObject placeTarget) =>
        int.Parse(placeTarget.Name, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>Chooses the quadrant that a tapped area target belongs to.</summary>
    protected void ChooseQuadrant(GameObject areaTarget)
    {
        chosenArea = areaTarget.Parent;
        areaName = chosenArea?.Name;
    }

    /// <summary>Chooses quadrant q through the order of <see cref="areas"/>.</summary>
    protected void ChooseQuadrant(int q) => ChooseQuadrant(areas[q]);

    /// <summary>Puts a ball of colour c on cell i under place target P, 1.25 in front of it, and writes the table.</summary>
    protected GameObject PutBall(int c, int i, GameObject placeTarget)
    {
        GameObject ball = SpawnBall(c, placeTarget.Transform.Position + new Vector3(0f, 0f, BALL_DEPTH_OFFSET), placeTarget);
        table[i] = c;
        return ball;
    }

    /// <summary>A copy of colour c's ball template at a world position, hung under <paramref name="parent"/>.</summary>
    protected GameObject SpawnBall(int c, Vector3 position, GameObject parent)
    {
        GameObject ball = World.Instantiate(c == 1 ? whiteBallPrefab : blackBallPrefab, position);
        ball.SetParent(parent, keepWorld: true);
        return ball;
    }

    /// <summary>Turns the chosen quadrant: its animation and sound start and the table turns at once.</summary>
    protected void TurnChosenQuadrant(bool left)
    {
        PlaySound("Turn");
        if (left)
        {
            ChosenRotator?.TurnLeft();
            UpdateMatrixLeft();
        }
        else
        {
            ChosenRotator?.TurnRight();
            UpdateMatrixRight();
        }
    }

    /// <summary>
    /// A tapped area target chooses its quadrant: the area targets and the turn line go, the turn
    /// buttons come.
    /// </summary>
    protected void OfferTurnButtons(GameObject areaTarget, GameObject turnLine, GameObject? otherTurnLine = null)
    {
        turnLine.SetActive(false);
        otherTurnLine?.SetActive(false);
        ChooseQuadrant(areaTarget);
        SetAllInactive(areas);
        SetAllActive(buttons);
    }

    /// <summary>
    /// Shows the outcome by colour when a line is on the board: draw when both colours have one,
    /// otherwise the winner's message. True when there was a line.
    /// </summary>
    protected bool ShowLineOutcome(GameObject whiteWins, GameObject blackWins, GameObject draw)
    {
        bool white = isOver(1);
        bool black = isOver(2);
        if (white && black)
        {
            draw.SetActive(true);
        }
        else if (white)
        {
            whiteWins.SetActive(true);
        }
        else if (black)
        {
            blackWins.SetActive(true);
        }

        return white || black;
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

    /// <summary>The turn animation of the chosen quadrant; none when no quadrant is chosen.</summary>
    protected Rotator? ChosenRotator
    {
        get
        {
            int q = BoardRules.QuadrantIndexOf(chosenArea?.Name);
            return q >= 0 && q < rotators.Length ? rotators[q] : null;
        }
    }
}
