using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Board;
using Quadspin.Game.Model;

namespace Quadspin.Game.Shell.Marks;

/// <summary>The line under the board that says what the move waits for, read from the game.</summary>
public sealed class PhaseHint : Component
{
    public const string PUT_BALL = "Put a ball in an empty cell";
    public const string CHOOSE_QUADRANT = "Choose a quadrant to turn";
    public const string TURN_IT = "Turn it left or right";
    public const string OVER = "The game is over";
    public const string COMPUTERS_MOVE = "Wait for the computer's move";
    public const string OPPONENTS_MOVE = "Wait for your opponent's move";

    // Scene data.
    public BoardComponent board = null!;

    /// <summary>The line while the board is not yet in play (a colour to choose); none goes by the game.</summary>
    public Func<string?>? beforePlay;

    /// <summary>The line while the other side, not a player at this device, makes its move.</summary>
    public string othersMove = OPPONENTS_MOVE;

    /// <summary>The line once the game is over; empty where the result and the menu's controls say it.</summary>
    public string over = OVER;

    private TextRenderer? text;

    public string Text => text?.Text ?? "";

    protected override void Awake()
    {
        text = GameObject.GetComponent<TextRenderer>();
        Update();
    }

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }

        text.Text = Current();
    }

    private string Current()
    {
        GameModel game = board.model;
        if (game.IsOver)
        {
            return over;
        }
        if (beforePlay?.Invoke() is string before)
        {
            return before;
        }
        if (board.IsOthersMove)
        {
            return othersMove;
        }
        return game.Phase switch
        {
            Phase.ChooseQuadrant => CHOOSE_QUADRANT,
            Phase.ChooseDirection => TURN_IT,
            _ => PUT_BALL,
        };
    }
}
