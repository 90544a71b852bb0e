using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Board;
using Quadspin.Game.Model;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Shell.Marks;

/// <summary>
/// The moves of the game so far in the game's text form, two a row ("7. c3 2R   8. d4 1L"), the
/// newest rows shown and the newest move's row lit. A ball whose turn is still to come shows
/// on its own. Landscape has room for every row; portrait for the newest one while the game goes on.
/// </summary>
public sealed class MoveList : Component
{
    // Scene data: the rows, top to bottom, and how many of them portrait shows.
    public BoardComponent board = null!;
    public TextRenderer[] rows = [];
    public int portraitRows = 1;
    public Rgba text;
    public Rgba newest;

    private readonly List<string> moves = [];
    private int seenVersion = -1;
    private int seenScreen = -1;

    protected override void Update()
    {
        GameModel game = board.model;
        if (game.Version == seenVersion && World.Screen.Version == seenScreen)
        {
            return;
        }

        seenVersion = game.Version;
        seenScreen = World.Screen.Version;
        Refill(game);
    }

    // Only when the game or the screen changed, so a steady frame writes no text.
    private void Refill(GameModel game)
    {
        moves.Clear();
        for (int i = 0; i < game.Moves.Count; i++)
        {
            moves.Add(Numbered(i, GameRecord.MoveText(game.Moves[i])));
        }
        if (game.PendingBall >= 0)
        {
            moves.Add(Numbered(moves.Count, GameRecord.CellText(game.PendingBall)));
        }

        // In portrait the outcome's words take the row's place once the game is over.
        int shown = ScreenShape.IsLandscape(World.Screen) ? rows.Length : game.IsOver ? 0 : Math.Min(portraitRows, rows.Length);
        int allRows = (moves.Count + 1) / 2;
        int first = Math.Max(0, allRows - shown);
        for (int r = 0; r < rows.Length; r++)
        {
            int row = first + r;
            bool used = r < shown && row < allRows;
            rows[r].GameObject.SetActive(used);
            if (!used)
            {
                continue;
            }

            int a = row * 2;
            rows[r].Text = a + 1 < moves.Count ? moves[a] + "   " + moves[a + 1] : moves[a];
            rows[r].Color = row == allRows - 1 ? newest : text;
        }
    }

    private static string Numbered(int index, string move) =>
        (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ". " + move;
}
