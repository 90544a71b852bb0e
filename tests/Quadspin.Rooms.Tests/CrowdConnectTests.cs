using System.Collections.Concurrent;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

[Collection(MachineAloneCollection.NAME)]
public sealed class CrowdConnectTests
{
    private const int NEWCOMERS = 6_000;
    private const int AT_ONCE = 8;
    private const int OPEN_FILES = 4096;

    /// <summary>
    /// The hub's gate starts while the newcomer's request is still being upgraded. A server
    /// of its own is used, just started and not yet warmed up, where the two overlap the most.
    /// </summary>
    [Fact]
    public async Task EveryNewcomerOfAStreamGetsInWhileUnderTheCaps()
    {
        using ChildRoomServer server = await ChildRoomServer.StartAsync(OPEN_FILES);
        var failures = new ConcurrentQueue<string>();

        await Crowd.ArriveAsync(NEWCOMERS, AT_ONCE, async (i, from) =>
        {
            try
            {
                await using RawPeer newcomer = await RawPeer.ConnectAsync(server.Address, "crowd", "1", from);
            }
            catch (Exception failure)
            {
                failures.Enqueue($"newcomer {i}: {failure.GetType().Name}: {failure.Message}");
            }
        });

        Assert.True(failures.IsEmpty, $"{failures.Count} of {NEWCOMERS} turned away:\n{string.Join('\n', failures.Take(5))}");
    }
}
