using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quadspin.TestSupport;

namespace Quadspin.RoomLoad;

/// <summary>
/// One HAProxy process of the cluster run in front of every node, on a free loopback port, sized for
/// the players it is to carry: each holds two descriptors here, one each side, and no process may
/// open more than its file limit. Its answer to a WebSocket upgrade names the node behind it
/// (<see cref="ServicePeer.NODE_HEADER"/>), so the players can tell a move that crossed between nodes.
/// </summary>
internal sealed class ClusterBalancer : IDisposable
{
    private const string PROBE_PATH = "/balancer-probe";
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-cluster-haproxy-").FullName;
    private readonly List<string> output = [];
    private readonly string token = Guid.NewGuid().ToString("N");
    private readonly Process process;

    private ClusterBalancer(int port, IReadOnlyList<int> nodePorts, int maxConnections, int threads)
    {
        Port = port;
        string config = Path.Combine(folder, "haproxy.cfg");
        File.WriteAllText(config, ConfigFor(port, nodePorts, maxConnections, threads));
        process = ExternalProgram.Start(ExternalProgram.Find("haproxy"), ["-db", "-f", config], output);
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    public int ProcessId => process.Id;

    public static async Task<ClusterBalancer> StartAsync(IReadOnlyList<int> nodePorts, int maxConnections, int threads)
    {
        for (int attempt = 1; ; attempt++)
        {
            var balancer = new ClusterBalancer(LoopbackPort.Free(), nodePorts, maxConnections, threads);
            if (await balancer.AnswersAsItselfAsync())
            {
                return balancer;
            }
            string said = ExternalProgram.Describe(balancer.output);
            balancer.Dispose();
            if (attempt == 3)
            {
                throw new InvalidOperationException($"haproxy did not start:{Environment.NewLine}{said}");
            }
        }
    }

    public void Dispose()
    {
        ExternalProgram.Kill(process);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }

    private async Task<bool> AnswersAsItselfAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!process.HasExited && DateTime.UtcNow < giveUp)
        {
            try
            {
                return await http.GetStringAsync($"{Address}{PROBE_PATH}") == token;
            }
            catch (Exception notYet) when (notYet is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(50);
            }
        }
        return false;
    }

    private string ConfigFor(int port, IReadOnlyList<int> nodePorts, int maxConnections, int threads)
    {
        var config = new StringBuilder();
        void Line(string text) => config.AppendLine(CultureInfo.InvariantCulture, $"{text}");
        Line("global");
        Line($"    maxconn {maxConnections}");
        Line($"    nbthread {threads}");
        Line("defaults");
        Line("    mode http");
        Line("    timeout connect 5s");
        Line("    timeout client 60s");
        Line("    timeout server 60s");
        Line("    timeout tunnel 1h");
        Line("    timeout client-fin 5s");
        // A burst of joins waits its turn for a node instead of being refused.
        Line("    timeout queue 30s");
        Line("frontend rooms");
        Line($"    bind 127.0.0.1:{port} backlog 4096");
        Line($"    maxconn {maxConnections}");
        Line($"    http-request return status 200 content-type text/plain string {token} if {{ path {PROBE_PATH} }}");
        Line("    default_backend nodes");
        Line("backend nodes");
        Line("    balance roundrobin");
        Line("    option httpchk GET /health");
        Line($"    http-response set-header {ServicePeer.NODE_HEADER} %[srv_name]");
        for (int i = 0; i < nodePorts.Count; i++)
        {
            Line($"    server node{i + 1} 127.0.0.1:{nodePorts[i]} check inter 2s fall 3 rise 1");
        }
        return config.ToString();
    }
}
