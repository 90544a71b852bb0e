using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quadspin.Cuts;
using Quadspin.Rooms;

// Scripted cuts: pairs of players on a room server of the game's own timings, each on a line
// through a relay, their lines cut for a random time on a random side, again and again; then what
// was lost; or, with --restarts N, the node itself stopped and started again on its port, N times.
// Loopback only. Example: dotnet run -c Release --project bench/Quadspin.Cuts -- --cuts 100
var script = CutScript.Read(args);
if (script.Restarts > 0)
{
    await RestartRun.RunAsync(script, script.Restarts);
    return;
}
await using RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions
{
    Address = "http://127.0.0.1:0",
    MinimumLogLevel = LogLevel.Warning,
});
var clock = Stopwatch.StartNew();
var pairs = new List<CutPair>();
for (int i = 0; i < script.Pairs; i++)
{
    pairs.Add(new CutPair(server.Address, i, script));
}
int each = script.Cuts / script.Pairs, extra = script.Cuts % script.Pairs;
await Task.WhenAll(pairs.Select((pair, i) => pair.RunAsync(each + (i < extra ? 1 : 0))));
CutReport.Print(pairs, script, clock.Elapsed);
foreach (CutPair pair in pairs)
{
    pair.Dispose();
}
