using System.Globalization;
using System.Numerics;
using System.Text;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Picking;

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

    // A tap made with the keyboard, and the frame it was made in; the next pick takes it.
    private Vector2 keyTap;
    private long keyTapFrame = -2;

    // Reused by every turn so that turning allocates nothing.
    private readonly int[] tableSnapshot = new int[36];
    private readonly BoxHitArea[] colliderSnapshot = new BoxHitArea[36];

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
    public bool isOver(int x)
    {
        int[] cells = BoardLines.Cells;
        int[] t = table;
        for (int start = 0; start < cells.Length; start += BoardLines.LINE_LENGTH)
        {
            if (t[cells[start]] == x && t[cells[start + 1]] == x && t[cells[start + 2]] == x
                && t[cells[start + 3]] == x && t[cells[start + 4]] == x)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Turns the quadrant named by <see cref="areaName"/> a quarter turn counter-clockwise in the table.</summary>
    public void UpdateMatrixLeft() => TurnQuadrant(QuadrantMaps.LeftSources);

    /// <summary>Turns the quadrant named by <see cref="areaName"/> a quarter turn clockwise in the table.</summary>
    public void UpdateMatrixRight() => TurnQuadrant(QuadrantMaps.RightSources);

    private void TurnQuadrant(int[][] sourcesByQuadrant)
    {
        int q = QuadrantMaps.IndexOf(areaName);
        if (q < 0)
        {
            return;
        }

        int[] pairs = sourcesByQuadrant[q];
        Array.Copy(table, tableSnapshot, 36);
        for (int k = 0; k < pairs.Length; k += 2)
        {
            table[pairs[k]] = tableSnapshot[pairs[k + 1]];
        }

        Array.Copy(placeColliders, colliderSnapshot, 36);
        for (int k = 0; k < pairs.Length; k += 2)
        {
            placeColliders[pairs[k]] = colliderSnapshot[pairs[k + 1]];
        }

        for (int i = 0; i < 36; i++)
        {
            placeColliders[i].GameObject.Name = CellNames.All[i];
        }

        Array.Clear(colliderSnapshot);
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

    /// <summary>Turns the chosen quadrant: its animation starts and the table turns at once.</summary>
    protected void TurnChosenQuadrant(bool left)
    {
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

    /// <summary>A tapped area target chooses its quadrant: the area targets go and the turn buttons come.</summary>
    protected void OfferTurnButtons(GameObject areaTarget)
    {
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

    /// <summary>Plays a named sound through the registry in service, found anew at each call.</summary>
    protected void PlaySound(string name) => World.FindComponent<Shell.AudioManager>()?.Play(name);

    /// <summary>The turn animation component of the chosen quadrant.</summary>
    protected Shell.Rotator? ChosenRotator => chosenArea?.GetComponent<Shell.Rotator>();
}
