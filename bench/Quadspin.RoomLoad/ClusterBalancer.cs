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
internal static class ClusterBalancer
{
    public static Task<LoadBalancer> StartAsync(IReadOnlyList<int> nodePorts, int maxConnections, int threads) =>
        LoadBalancer.StartAsync((port, probePath, token) => ConfigFor(port, probePath, token, nodePorts, maxConnections, threads));

    private static string ConfigFor(int port, string probePath, string token, IReadOnlyList<int> nodePorts, int maxConnections, int threads)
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
        Line($"    http-request return status 200 content-type text/plain string {token} if {{ path {probePath} }}");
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
