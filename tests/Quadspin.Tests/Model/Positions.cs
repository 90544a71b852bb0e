using Quadspin.Game.Model;

namespace Quadspin.Tests.Model;

/// <summary>Boards written as six rows of w, b and . (empty), top row first, and random games.</summary>
internal static class Positions
{
    public static int[] Cells(string rows)
    {
        string cells = rows.Replace(" ", "", StringComparison.Ordinal);
        Assert.Equal(36, cells.Length);
        return cells.Select(c => c switch { 'w' => 1, 'b' => 2, _ => 0 }).ToArray();
    }

    /// <summary>The state a take-back must restore, as one comparable text.</summary>
    public static string State(GameModel g) =>
        string.Join(",", g.Cells) + $"|{g.ToMove}|{g.Phase}|{g.Outcome}|{g.Ending}|{g.ChosenQuadrant}|{g.PendingBall}|{GameRecord.WriteCompact(g)}";

    /// <summary>Plays a random legal game to its end, calling <paramref name="step"/> before each step with a way to make it.</summary>
    public static GameModel RandomGame(Random random, Action<GameModel, Func<string?>>? step = null)
    {
        var game = new GameModel();
        while (!game.IsOver)
        {
            Func<string?> next;
            if (game.Phase == Phase.PutBall)
            {
                int[] empty = Enumerable.Range(0, 36).Where(i => game.Cells[i] == 0).ToArray();
                int cell = empty[random.Next(empty.Length)];
                next = () => game.Put(cell);
            }
            else if (game.Phase == Phase.ChooseQuadrant)
            {
                int q = random.Next(4);
                next = () => game.ChooseQuadrant(q);
            }
            else
            {
                var d = (TurnDirection)random.Next(2);
                next = () => game.Turn(d);
            }

            if (step is null)
            {
                Assert.Null(next());
            }
            else
            {
                step(game, next);
            }
        }
        return game;
    }
}
