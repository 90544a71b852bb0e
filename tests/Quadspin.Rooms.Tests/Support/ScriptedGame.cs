using Quadspin.Game.Model;
using Quadspin.Rooms.Client;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// One game of Quadspin between two real room clients, each keeping its own board: the mover puts a
/// ball on a free cell and turns a quadrant, both chosen by the game's own seeded dice, and sends the
/// two events the game sends (a ball, then a turn); the other applies them to its board as they come.
/// A fault anywhere shows as boards that differ, or a game that never ends.
/// </summary>
internal sealed class ScriptedGame : IDisposable
{
    private const byte BALL = 1;
    private const byte TURN = 2;

    private readonly Random dice;
    private DateTime nextMove;

    private ScriptedGame(Player first, Player second, int seed)
    {
        Sides = [new Side(first), new Side(second)];
        dice = new Random(seed);
    }

    public IReadOnlyList<Side> Sides { get; }

    /// <summary>No move comes sooner than this after the last, so a game lasts long enough to meet the faults.</summary>
    public TimeSpan Pace { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Balls the game may have on the board so far; the test raises it as it goes.</summary>
    public int MoveLimit { get; set; } = int.MaxValue;

    public IEnumerable<RoomClient> Clients => Sides.Select(side => side.Player.Client);

    /// <summary>Both boards say the game is over, with the same moves and the same cells.</summary>
    public bool IsFinished => Sides.All(side => side.Board.IsOver) && BoardsEqual;

    public bool BoardsEqual =>
        GameRecord.WriteCompact(Sides[0].Board) == GameRecord.WriteCompact(Sides[1].Board)
        && Sides[0].Board.Cells.SequenceEqual(Sides[1].Board.Cells);

    /// <summary>Faults found: an event a board refused.</summary>
    public IEnumerable<string> Faults => Sides.SelectMany(side => side.Faults);

    /// <summary>Two players through this address, seated in one room of two; the creator plays white.</summary>
    public static ScriptedGame Start(string address, string appId, int seed, RoomClientOptions? options = null)
    {
        Player first = Player.Connect(address, appId, options: options).MatchAtOnce();
        Player second = Player.Connect(address, appId, options: options).MatchAtOnce();
        Pump.Until(() => first.Client.CurrentRoom?.PlayerCount == 2 && second.Client.CurrentRoom?.PlayerCount == 2,
            "both seated", first.Client, second.Client);
        var game = new ScriptedGame(first, second, seed);
        foreach (Side side in game.Sides)
        {
            side.Colour = side.Player.Client.IsMasterClient ? Colour.White : Colour.Black;
        }
        Assert.NotEqual(game.Sides[0].Colour, game.Sides[1].Colour);
        return game;
    }

    /// <summary>Applies what arrived and, when the pace and the limit allow, makes the next move.</summary>
    public void Step()
    {
        foreach (Side side in Sides)
        {
            side.ApplyArrived();
        }
        Side? mover = Sides.FirstOrDefault(side => side.Board.ToMove == side.Colour);
        if (mover is null || mover.Board.IsOver || mover.Board.Phase != Phase.PutBall || DateTime.UtcNow < nextMove
            || mover.Board.Moves.Count >= MoveLimit || !mover.Player.Client.InRoom)
        {
            return;
        }
        int[] free = [.. Enumerable.Range(0, 36).Where(cell => mover.Board.At(cell) == Colour.None)];
        int ball = free[dice.Next(free.Length)];
        int quadrant = dice.Next(4);
        int direction = dice.Next(2);
        Assert.Null(mover.Board.Put(ball));
        Assert.True(mover.Player.Client.RaiseEvent(BALL, [ball]));
        if (!mover.Board.IsOver)
        {
            Assert.Null(mover.Board.Turn(quadrant, (TurnDirection)direction));
            Assert.True(mover.Player.Client.RaiseEvent(TURN, [direction, quadrant]));
        }
        nextMove = DateTime.UtcNow + Pace;
    }

    public void Dispose()
    {
        foreach (Side side in Sides)
        {
            side.Player.Dispose();
        }
    }

    /// <summary>Plays every game, pumping every client, until the condition holds; a player who leaves or is dropped fails at once.</summary>
    public static void PlayUntil(IReadOnlyList<ScriptedGame> games, Func<bool> condition, string what, TimeSpan timeout)
    {
        RoomClient[] clients = [.. games.SelectMany(game => game.Clients)];
        Pump.Until(() =>
        {
            foreach (ScriptedGame game in games)
            {
                game.Step();
                if (game.Sides.FirstOrDefault(side => side.Player.Heard.Contains("player left") || side.Player.DisconnectReason is not null)
                    is { } lost)
                {
                    Assert.Fail($"a game was lost while waiting for {what}: {lost.Colour} heard {string.Join(", ", lost.Player.Heard)}"
                        + $" ({lost.Player.DisconnectReason})");
                }
            }
            return condition();
        }, what, clients, timeout);
    }

    /// <summary>One player and its own board.</summary>
    internal sealed class Side(Player player)
    {
        private int applied;

        public Player Player { get; } = player;

        public GameModel Board { get; } = new();

        public Colour Colour { get; set; }

        public List<string> Faults { get; } = [];

        public void ApplyArrived()
        {
            for (; applied < Player.Events.Count; applied++)
            {
                RoomEvent arrived = Player.Events[applied];
                string? refused = arrived.Code switch
                {
                    BALL => Board.Put((int)arrived.Payload[0]!),
                    TURN => Board.Turn((int)arrived.Payload[1]!, (TurnDirection)(int)arrived.Payload[0]!),
                    _ => $"an event of code {arrived.Code}",
                };
                if (refused is not null)
                {
                    Faults.Add($"{Colour} refused event {applied}: {refused}");
                }
            }
        }
    }
}
