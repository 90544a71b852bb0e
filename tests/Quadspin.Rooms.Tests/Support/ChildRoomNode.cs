using System.Diagnostics;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// The standalone room server run as a process of its own on a free loopback port, as an operator runs
/// a node, so a test can kill it outright and see what the rest of the service makes of that.
/// </summary>
internal sealed class ChildRoomNode : IDisposable
{
    private readonly List<string> output = [];
    private Process? process;

    /// <summary>Where the node listens, e.g. http://127.0.0.1:41234.</summary>
    public string Address { get; private set; } = "";

    public bool IsRunning => process is { HasExited: false };

    /// <summary>What the node has printed so far, for a failing test's message.</summary>
    public string Output => ExternalProgram.Describe(output);

    /// <summary>
    /// Starts a node with the tests' quick keep-alives; each setting is passed as --Rooms:Name=value
    /// (and overrides those), each environment entry is set for the node's process. Port 0 lets the node
    /// take a free one; a node started again behind a load balancer takes the port it had.
    /// </summary>
    public static async Task<ChildRoomNode> StartAsync(
        IReadOnlyDictionary<string, string>? settings = null,
        IReadOnlyDictionary<string, string>? environment = null,
        int port = 0)
    {
        var all = new Dictionary<string, string>
        {
            ["KeepAliveInterval"] = "00:00:00.500",
            ["ClientTimeoutInterval"] = "00:00:03",
            ["MinimumLogLevel"] = "Warning",
        };
        foreach ((string key, string value) in settings ?? new Dictionary<string, string>())
        {
            all[key] = value;
        }
        // The node takes a free port itself and says which, so no other server can slip in between.
        string[] arguments =
        [
            Path.Combine(AppContext.BaseDirectory, "Quadspin.Rooms.dll"),
            "--urls", $"http://127.0.0.1:{port}",
            .. all.Select(setting => $"--Rooms:{setting.Key}={setting.Value}"),
        ];
        var node = new ChildRoomNode();
        node.process = ExternalProgram.Start(DotnetHost(), arguments, node.output, environment);
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        string? address;
        while ((address = node.ListeningAddress()) is null)
        {
            if (!node.IsRunning || DateTime.UtcNow > giveUp)
            {
                string said = node.Output;
                node.Dispose();
                throw new InvalidOperationException($"the room node did not start:{Environment.NewLine}{said}");
            }
            await Task.Delay(50);
        }
        node.Address = address.TrimEnd('/');
        return node;
    }

    /// <summary>Ends the node by its process id at once, as a crash or a pulled plug would: no goodbyes.</summary>
    public void Kill()
    {
        ExternalProgram.Kill(process);
        process = null;
    }

    /// <summary>Asks the node to stop, as an operator's SIGTERM does; true when it exited within the wait.</summary>
    public bool Stop(TimeSpan wait)
    {
        bool exited = process is not null && ExternalProgram.Terminate(process, wait);
        process = null;
        return exited;
    }

    public void Dispose() => Kill();

    /// <summary>The address from the line the standalone server prints once it listens.</summary>
    private string? ListeningAddress()
    {
        const string LISTENING = "listening on ";
        lock (output)
        {
            string? line = output.FirstOrDefault(said => said.Contains(LISTENING, StringComparison.Ordinal));
            return line?[(line.IndexOf(LISTENING, StringComparison.Ordinal) + LISTENING.Length)..].Split(' ')[0];
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return ExternalProgram.Find("dotnet");
    }
}
