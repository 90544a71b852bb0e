using System.Net;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>Alone, so the heap it reads is the server's and its clients' only.</summary>
[CollectionDefinition(nameof(LobbyChurnTests), DisableParallelization = true)]
public sealed class LobbyChurnCollection;

[Collection(nameof(LobbyChurnTests))]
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
    private static Task ChurnAsync(RunningRoomServer server, string prefix, int count)
    {
        int next = -1;
        return Task.WhenAll(Enumerable.Range(0, WORKERS).Select(worker => Task.Run(async () =>
        {
            // Each worker its own loopback address, well inside the per-address cap.
            var from = IPAddress.Parse($"127.0.2.{worker + 1}");
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                // A connection the server closes under the churn is tried again, as a player would.
                for (int attempt = 1; ; attempt++)
                {
                    try
                    {
                        await using RawPeer churner = await RawPeer.ConnectAsync(server.Address, $"{prefix}-{i}", "1", from);
                        OperationResult search = await churner.Hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);
                        Assert.Equal(ResultCodes.NO_MATCH_FOUND, search.Code);
                        Assert.Equal(ResultCodes.OK, (await churner.Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 2)).Code);
                        break;
                    }
                    catch (Exception closed) when (attempt < 3 && closed is InvalidOperationException or System.Net.WebSockets.WebSocketException or IOException)
                    {
                        await Task.Delay(50);
                    }
                }
            }
        })));
    }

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
