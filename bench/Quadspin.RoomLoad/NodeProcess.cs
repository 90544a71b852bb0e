using System.Diagnostics;
using Quadspin.TestSupport;

namespace Quadspin.RoomLoad;

/// <summary>A room node as an operator runs it: a process of its own on a free loopback port, given Redis through the environment.</summary>
internal sealed class NodeProcess : IDisposable
{
    private readonly List<string> output = [];
    private Process? process;

    private NodeProcess(int port)
    {
        Address = $"http://127.0.0.1:{port}";
    }

    public string Address { get; }

    public static async Task<NodeProcess> StartAsync(string redis)
    {
        var node = new NodeProcess(LoopbackPort.Free());
        string host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : ExternalProgram.Find("dotnet");
        node.process = ExternalProgram.Start(host,
            [Path.Combine(AppContext.BaseDirectory, "Quadspin.Rooms.dll"), "--urls", node.Address, "--Rooms:RedisPrefix=failover",
                "--Rooms:MaxConnectionsPerAddress=1000", "--Rooms:MinimumLogLevel=Warning"],
            node.output, new Dictionary<string, string> { ["Rooms__Redis"] = redis });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if ((await http.GetAsync($"{node.Address}/health")).IsSuccessStatusCode)
                {
                    return node;
                }
            }
            catch (Exception notYet) when (notYet is HttpRequestException or TaskCanceledException)
            {
                // Still starting.
            }
            if (waited.Elapsed > TimeSpan.FromSeconds(30) || node.process.HasExited)
            {
                string said = ExternalProgram.Describe(node.output);
                node.Dispose();
                throw new InvalidOperationException($"the room node did not start:{Environment.NewLine}{said}");
            }
            await Task.Delay(100);
        }
    }

    public void Kill()
    {
        ExternalProgram.Kill(process);
        process = null;
    }

    /// <summary>SIGTERM, in the background: the node drains while the players play on.</summary>
    public void Terminate()
    {
        Process? stopping = process;
        process = null;
        if (stopping is not null)
        {
            _ = Task.Run(() => ExternalProgram.Terminate(stopping, TimeSpan.FromSeconds(15)));
        }
    }

    public void Dispose() => Kill();
}
