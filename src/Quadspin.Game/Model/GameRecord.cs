using System.Globalization;
using System.Text;

namespace Quadspin.Game.Model;

/// <summary>Why a game record was refused: the move it stopped at (1 for the first) and the reason.</summary>
public sealed record RecordError(int MoveNumber, string Reason)
{
    public override string ToString() => "move " + MoveNumber.ToString(CultureInfo.InvariantCulture) + ": " + Reason;
}

/// <summary>
/// A game as text (docs/game-record.md): the moves in order from the empty board, black first.
/// A move is its cell, a column letter a–f (left to right) and a row 1–6 (top to bottom), then
/// the turn, a quadrant 1–4 (top left, top right, bottom left, bottom right) and L or R:
/// "c3 2R". A ball that ended the game, or whose turn is still to come, has no turn. Written one
/// move a line with its number ("12. c3 2R"); read from that or from the compact form, moves
/// apart by ";" ("c3 2R; d4 1L"). A record that is malformed or breaks a rule is refused whole.
/// </summary>
public static class GameRecord
{
    /// <summary>One move a line, numbered.</summary>
    public static string Write(GameModel game)
    {
        var text = new StringBuilder();
        for (int i = 0; i < game.Moves.Count; i++)
        {
            text.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(". ").Append(MoveText(game.Moves[i])).Append('\n');
        }
        if (game.PendingBall >= 0)
        {
            text.Append((game.Moves.Count + 1).ToString(CultureInfo.InvariantCulture)).Append(". ").Append(CellText(game.PendingBall)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The moves on one line, apart by "; ".</summary>
    public static string WriteCompact(GameModel game)
    {
        string moves = WriteCompact(game.Moves);
        return game.PendingBall < 0 ? moves : moves.Length == 0 ? CellText(game.PendingBall) : moves + "; " + CellText(game.PendingBall);
    }

    /// <summary>Whole moves on one line, apart by "; ".</summary>
    public static string WriteCompact(IEnumerable<Move> moves) => string.Join("; ", moves.Select(MoveText));

    public static string MoveText(Move m) =>
        m.HasTurn ? CellText(m.Cell) + " " + (m.Quadrant + 1).ToString(CultureInfo.InvariantCulture) + (m.Direction == TurnDirection.Left ? "L" : "R") : CellText(m.Cell);

    public static string CellText(int cell) => ((char)('a' + cell % 6)).ToString() + (char)('1' + cell / 6);

    /// <summary>The game a record tells, or why it is refused; a refused record gives no game.</summary>
    public static bool TryRead(string text, out GameModel game, out RecordError? error)
    {
        game = new GameModel();
        error = null;
        int number = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            string line = rawLine;
            int comment = line.IndexOf('#', StringComparison.Ordinal);
            if (comment >= 0)
            {
                line = line[..comment];
            }

            foreach (string part in line.Split(';'))
            {
                string[] tokens = part.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
                if (tokens.Length == 0)
                {
                    continue;
                }

                number++;
                // Only the last move may stop after its ball with the game going on.
                bool unturned = game.Phase == Phase.ChooseQuadrant;
                string? why = unturned ? "a ball with no turn, and the game went on" : ReadMove(game, tokens, number);
                if (why is not null)
                {
                    error = new RecordError(unturned ? number - 1 : number, why);
                    game = new GameModel();
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The game a record tells; a refused record throws <see cref="FormatException"/> with the move and the reason.</summary>
    public static GameModel Read(string text) =>
        TryRead(text, out GameModel game, out RecordError? error) ? game : throw new FormatException(error!.ToString());

    private static string? ReadMove(GameModel game, string[] tokens, int number)
    {
        int at = 0;
        if (tokens[0].EndsWith('.'))
        {
            if (!int.TryParse(tokens[0].AsSpan(0, tokens[0].Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int given))
            {
                return "\"" + tokens[0] + "\" is not a move number";
            }
            if (given != number)
            {
                return "it is numbered " + given.ToString(CultureInfo.InvariantCulture);
            }
            at = 1;
        }

        if (tokens.Length - at is < 1 or > 2)
        {
            return tokens.Length == at ? "a number with no move" : "\"" + string.Join(' ', tokens[at..]) + "\" is not one move";
        }

        int cell = ParseCell(tokens[at]);
        if (cell < 0)
        {
            return "\"" + tokens[at] + "\" is not a cell (a–f and 1–6, as c3)";
        }

        string? why = game.Put(cell);
        if (why is not null)
        {
            return why;
        }

        if (tokens.Length - at == 1)
        {
            return null;
        }

        string turn = tokens[at + 1];
        if (turn.Length != 2 || turn[0] is < '1' or > '4' || turn[1] is not ('L' or 'R' or 'l' or 'r'))
        {
            return "\"" + turn + "\" is not a turn (a quadrant 1–4 and L or R, as 2R)";
        }

        return game.IsOver ? "the ball ended the game, so no turn follows"
            : game.Turn(turn[0] - '1', turn[1] is 'L' or 'l' ? TurnDirection.Left : TurnDirection.Right);
    }

    private static int ParseCell(string token)
    {
        if (token.Length != 2)
        {
            return -1;
        }

        char column = char.ToLowerInvariant(token[0]);
        char row = token[1];
        return column is >= 'a' and <= 'f' && row is >= '1' and <= '6' ? (row - '1') * 6 + (column - 'a') : -1;
    }
}
