using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quadspin.TestSupport;

/// <summary>
/// HAProxy on a free loopback port in front of the given room nodes: round robin, no sticky sessions,
/// WebSockets kept open as long as a game lasts. A node whose /health stops answering is taken out.
/// </summary>
public sealed class LoadBalancer : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-haproxy-").FullName;
    private readonly List<string> output = [];
    private readonly Process process;

    // Answered by this balancer itself, so the start can tell it from another server on the same port.
    private const string PROBE_PATH = "/balancer-probe";

    private readonly string token = Guid.NewGuid().ToString("N");

    /// <summary>
    /// A balancer's whole HAProxy file for its port: it must answer <paramref name="probePath"/>
    /// with <paramref name="token"/>, so the start can tell it from another server on that port.
    /// </summary>
    public delegate string ConfigWriter(int port, string probePath, string token);

    private LoadBalancer(int port, ConfigWriter configFor)
    {
        Port = port;
        string config = Path.Combine(folder, "haproxy.cfg");
        File.WriteAllText(config, configFor(port, PROBE_PATH, token));
        process = ExternalProgram.Start(ExternalProgram.Find("haproxy"), ["-db", "-f", config], output);
    }

    public int Port { get; }

    /// <summary>The one address players are given, e.g. http://127.0.0.1:41234.</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    public int ProcessId => process.Id;

    /// <summary>Starts the balancer in front of backends given as http://127.0.0.1:port addresses.</summary>
    public static Task<LoadBalancer> StartAsync(params string[] backendAddresses) =>
        StartAsync((port, probePath, token) => ConfigFor(port, backendAddresses, probePath, token));

    /// <summary>Starts a balancer of another HAProxy file on a free loopback port.</summary>
    public static async Task<LoadBalancer> StartAsync(ConfigWriter configFor)
    {
        for (int attempt = 1; ; attempt++)
        {
            var balancer = new LoadBalancer(LoopbackPort.Free(), configFor);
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

    /// <summary>Waits until the balancer answers its probe with its own token; false if another server holds the port.</summary>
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

    private static string ConfigFor(int port, IReadOnlyList<string> backendAddresses, string probePath, string token)
    {
        var config = new StringBuilder();
        config.AppendLine("global");
        config.AppendLine("    maxconn 4096");
        config.AppendLine("defaults");
        config.AppendLine("    mode http");
        config.AppendLine("    timeout connect 5s");
        config.AppendLine("    timeout client 60s");
        config.AppendLine("    timeout server 60s");
        // Once a connection is upgraded to a WebSocket, this is how long it may stay silent both ways.
        config.AppendLine("    timeout tunnel 1h");
        config.AppendLine("    timeout client-fin 5s");
        config.AppendLine("frontend rooms");
        config.AppendLine(CultureInfo.InvariantCulture, $"    bind 127.0.0.1:{port}");
        config.AppendLine(CultureInfo.InvariantCulture, $"    http-request return status 200 content-type text/plain string {token} if {{ path {probePath} }}");
        config.AppendLine("    default_backend nodes");
        config.AppendLine("backend nodes");
        config.AppendLine("    balance roundrobin");
        // A connect refused by a node that just died is tried again at once on another.
        config.AppendLine("    option redispatch 1");
        config.AppendLine("    option httpchk GET /health");
        for (int i = 0; i < backendAddresses.Count; i++)
        {
            var backend = new Uri(backendAddresses[i]);
            if (!System.Net.IPAddress.TryParse(backend.Host, out System.Net.IPAddress? ip) || !System.Net.IPAddress.IsLoopback(ip))
            {
                throw new ArgumentException($"backends must be on loopback, not {backend}");
            }
            config.AppendLine(CultureInfo.InvariantCulture, $"    server node{i + 1} {backend.Host}:{backend.Port} check inter 1s fall 2 rise 1");
        }
        return config.ToString();
    }
}
