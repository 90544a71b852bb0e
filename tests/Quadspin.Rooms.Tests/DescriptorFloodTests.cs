using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

[Collection(MachineAloneCollection.NAME)]
[Trait(Tier.NAME, Tier.LOAD)]
public sealed class DescriptorFloodTests
{
    private const int OPEN_FILE_LIMIT = 1000;
    // Half as many again as the server may hold, from enough addresses that no one address is at its cap.
    private const int FLOOD_SOCKETS = 1500;
    private const int FLOOD_ADDRESSES = 30;
    private const long MEMORY_SLACK = 256L * 1024 * 1024;
    private static readonly TimeSpan FloodLength = TimeSpan.FromSeconds(12);

    [Fact]
    public async Task AHalfOpenRequestFloodPastTheOpenFileLimitLeavesTheServerServing()
    {
        using ChildRoomServer server = await ChildRoomServer.StartAsync(OPEN_FILE_LIMIT);
        using Player host = Player.Connect(server.Address).FindMatch();
        using Player guest = Player.Connect(server.Address).FindMatch();
        Pump.Until(() => host.Client.CurrentRoom!.PlayerCount == 2, "the pair seated", host.Client, guest.Client);
        long memoryBefore = server.ResidentBytes();
        long memoryPeak = memoryBefore;
        int moves = 0;

        using (var flood = new HalfOpenFlood(server.Address, FLOOD_SOCKETS, FLOOD_ADDRESSES))
        {
            DateTime floodEnds = DateTime.UtcNow + FloodLength;
            while (DateTime.UtcNow < floodEnds || flood.Opened <= OPEN_FILE_LIMIT)
            {
                int move = moves++;
                Assert.True(host.Client.RaiseEvent(1, [move, 0.5f, -0.5f]));
                Pump.Until(() => guest.Events.Count > move, "the host's move during the flood", [host.Client, guest.Client], TimeSpan.FromSeconds(30));
                Assert.True(guest.Client.RaiseEvent(2, [move % 2, "Places1"]));
                Pump.Until(() => host.Events.Count > move, "the guest's move during the flood", [host.Client, guest.Client], TimeSpan.FromSeconds(30));
                memoryPeak = Math.Max(memoryPeak, server.ResidentBytes());
                Thread.Sleep(50);
            }
        }

        using var http = new HttpClient { Timeout = Pump.Deadline };
        string health = await http.GetStringAsync(new Uri(new Uri(server.Address), "/health"));
        Assert.StartsWith("ok connections=2 ", health, StringComparison.Ordinal);
        Assert.False(server.HasExited);
        Assert.True(host.Client.IsConnected && guest.Client.IsConnected);
        Assert.True(memoryPeak - memoryBefore < MEMORY_SLACK,
            $"memory went from {memoryBefore:N0} to {memoryPeak:N0} bytes during the flood");
    }
}
