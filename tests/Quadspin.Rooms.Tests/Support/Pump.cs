using Quadspin.Rooms.Client;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>Runs the clients' frame loop until a condition holds, failing after a generous deadline.</summary>
internal static class Pump
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);

    public static void Until(Func<bool> condition, string what, params RoomClient[] clients) =>
        Until(condition, what, (IEnumerable<RoomClient>)clients);

    public static void Until(Func<bool> condition, string what, IEnumerable<RoomClient> clients, TimeSpan? timeout = null)
    {
        var list = clients.ToList();
        DateTime giveUp = DateTime.UtcNow + (timeout ?? Deadline);
        while (true)
        {
            foreach (RoomClient? client in list)
            {
                client.Service();
            }
            if (condition())
            {
                return;
            }
            if (DateTime.UtcNow > giveUp)
            {
                Assert.Fail($"Timed out waiting for: {what}");
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for a condition that needs no client pumping (raw peers, server state).</summary>
    public static void Until(Func<bool> condition, string what) => Until(condition, what, Array.Empty<RoomClient>());
}
