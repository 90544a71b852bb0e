using Quadspin.Board;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Shell;

/// <summary>The line under the board that says what the move waits for.</summary>
public sealed class PhaseHint : Component
{
    public const string PUT_BALL = "Put a ball in an empty cell";
    public const string CHOOSE_QUADRANT = "Choose a quadrant to turn";
    public const string TURN_IT = "Turn it left or right";
    public const string OVER = "The game is over";

    // Scene data.
    public BoardComponent board = null!;

    /// <summary>The line while the board is not yet in play (a colour to choose); none shows the ball's line.</summary>
    public Func<string?>? beforePlay;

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
        if (board.menuButton.ActiveSelf)
        {
            return OVER;
        }
        if (board.buttons.Length > 0 && board.buttons[0].ActiveSelf)
        {
            return TURN_IT;
        }
        if (board.areas.Length > 0 && board.areas[0].ActiveSelf)
        {
            return CHOOSE_QUADRANT;
        }
        return beforePlay?.Invoke() ?? PUT_BALL;
    }
}
