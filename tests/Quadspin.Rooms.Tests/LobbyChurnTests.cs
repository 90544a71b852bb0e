using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

// Alone, so the heap it reads is the server's and its clients' only.
[Collection(MachineAloneCollection.NAME)]
[Trait(Tier.NAME, Tier.LOAD)]
public sealed class LobbyChurnTests
{
    private const int IDENTITIES = 50_000;
    private const int WARM_UP = 2_000;
    private const int WORKERS = 32;
    // 50,000 lobbies kept would hold well over 20 MB.
    private const long HEAP_SLACK = 8 * 1024 * 1024;

    [Fact]
    public async Task ClientsWithAFreshIdentityEachTimeLeaveTheServerAsTheyFoundIt()
    {
        await using RunningRoomServer server = await TestServers.StartAsync();
        await ChurnAsync(server, "warm-up", WARM_UP);
        long heapBefore = SettledHeap();

        await ChurnAsync(server, "churn", IDENTITIES);

        Pump.Until(() => server.ConnectionCount == 0 && server.RoomCount == 0, "every churner gone");
        Assert.Equal(0, server.LobbyCount);
        long heapAfter = SettledHeap();
        Assert.True(heapAfter - heapBefore < HEAP_SLACK, $"heap grew from {heapBefore:N0} to {heapAfter:N0} bytes");
    }

    /// <summary>Each identity connects, looks for a match, makes a room, and goes.</summary>
    private static Task ChurnAsync(RunningRoomServer server, string prefix, int count) =>
        Crowd.ArriveAsync(count, WORKERS, async (i, from) =>
        {
            await using RawPeer churner = await RawPeer.ConnectAsync(server.Address, $"{prefix}-{i}", "1", from);
            OperationResult search = await churner.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);
            Assert.Equal(ResultCodes.NO_MATCH_FOUND, search.Code);
            Assert.Equal(ResultCodes.OK, (await churner.Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 2)).Code);
        });

    private static long SettledHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
