using System.Diagnostics;
using System.Globalization;
using Quadspin.Rooms.Client;

namespace Quadspin.RoomLoad;

/// <summary>
/// Two room clients with the game's own settings in one room, each raising an event every pace and
/// noting, for every event it gets, when it was sent and when it came. A pair whose player hears the
/// other left, or is disconnected, has lost its game.
/// </summary>
internal sealed class FailoverPair : IDisposable
{
    private readonly Side[] sides;

    public FailoverPair(string address, string appId)
    {
        sides = [new Side(address, appId), new Side(address, appId)];
    }

    public IEnumerable<RoomClient> Clients => sides.Select(side => side.Client);

    public bool Seated => sides.All(side => side.Client.CurrentRoom?.PlayerCount == 2);

    public bool Lost => sides.Any(side => side.Lost);

    public bool Rejoined => sides.Any(side => side.Rejoined);

    public void Connect() => Array.ForEach(sides, side => side.Client.ConnectUsingSettings());

    public bool Connected => sides.All(side => side.Client.IsConnected);

    public void Join(int which) => sides[which].Client.JoinOrCreateRoom(2);

    public bool InRoom(int which) => sides[which].Client.InRoom;

    public void Play(TimeSpan pace)
    {
        foreach (Side side in sides)
        {
            side.Play(pace);
        }
    }

    /// <summary>From the fault until both ways carry an event raised after it, in ms: play going on.</summary>
    public double ResumedAfter(long fault) => sides.Max(side => side.FirstArrivalSentAfter(fault));

    /// <summary>The longest time without an event arriving either way, from a second before the fault, in ms.</summary>
    public double LongestPause(long fault) => sides.Max(side => side.LongestGap(fault - Stopwatch.Frequency));

    public void Dispose() => Array.ForEach(sides, side => side.Client.Dispose());

    private sealed class Side : IRoomCallbacks
    {
        private readonly List<(long Sent, long Arrived)> arrivals = [];
        private long lastRaised;

        public Side(string address, string appId)
        {
            Client = new RoomClient(new RoomSettings(address, appId, "1"));
            Client.AddCallbackTarget(this);
            Client.EventReceived += received => arrivals.Add(
                (long.Parse((string)received.Payload[0]!, CultureInfo.InvariantCulture), Stopwatch.GetTimestamp()));
        }

        public RoomClient Client { get; }

        public bool Lost { get; private set; }

        public bool Rejoined { get; private set; }

        public void Play(TimeSpan pace)
        {
            long now = Stopwatch.GetTimestamp();
            if (Client.CurrentRoom?.PlayerCount == 2 && Stopwatch.GetElapsedTime(lastRaised, now) >= pace)
            {
                lastRaised = now;
                Client.RaiseEvent(1, [now.ToString(CultureInfo.InvariantCulture)]);
            }
        }

        public double FirstArrivalSentAfter(long fault)
        {
            foreach ((long sent, long arrived) in arrivals)
            {
                if (sent >= fault)
                {
                    return Stopwatch.GetElapsedTime(fault, arrived).TotalMilliseconds;
                }
            }
            return double.PositiveInfinity;
        }

        public double LongestGap(long from)
        {
            long previous = from;
            long longest = 0;
            foreach ((_, long arrived) in arrivals.Where(arrival => arrival.Arrived >= from))
            {
                longest = Math.Max(longest, arrived - previous);
                previous = arrived;
            }
            return longest * 1000.0 / Stopwatch.Frequency;
        }

        public void OnPlayerLeftRoom(RoomPlayer player) => Lost = true;

        public void OnDisconnected(string reason) => Lost = true;

        public void OnRejoinedRoom() => Rejoined = true;

        public void OnCreateRoomFailed(short returnCode, string message) => Lost = true;
    }
}
