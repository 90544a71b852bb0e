using System.Diagnostics;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// The standalone room server run as a process of its own on a free loopback port, as an operator runs
/// a node, so a test can kill it outright and see what the rest of the service makes of that.
/// </summary>
internal sealed class ChildRoomNode : IDisposable
{
    private readonly List<string> output = [];
    private Process? process;

    private ChildRoomNode(int port)
    {
        Port = port;
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    public bool IsRunning => process is { HasExited: false };

    /// <summary>What the node has printed so far, for a failing test's message.</summary>
    public string Output => ExternalProgram.Describe(output);

    /// <summary>
    /// Starts a node with the tests' quick keep-alives; each setting is passed as --Rooms:Name=value
    /// (and overrides those), each environment entry is set for the node's process.
    /// </summary>
    public static async Task<ChildRoomNode> StartAsync(
        IReadOnlyDictionary<string, string>? settings = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var node = new ChildRoomNode(LoopbackPort.Free());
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
        string[] arguments =
        [
            Path.Combine(AppContext.BaseDirectory, "Quadspin.Rooms.dll"),
            "--urls", node.Address,
            .. all.Select(setting => $"--Rooms:{setting.Key}={setting.Value}"),
        ];
        node.process = ExternalProgram.Start(DotnetHost(), arguments, node.output, environment);
        try
        {
            await LoopbackPort.WaitUntilListeningAsync(node.Port, () => !node.IsRunning, "the room node");
        }
        catch (Exception failed)
        {
            string said = node.Output;
            node.Dispose();
            throw new InvalidOperationException($"{failed.Message}:{Environment.NewLine}{said}", failed);
        }
        return node;
    }

    /// <summary>Ends the node by its process id at once, as a crash or a pulled plug would: no goodbyes.</summary>
    public void Kill()
    {
        ExternalProgram.Kill(process);
        process = null;
    }

    public void Dispose() => Kill();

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
