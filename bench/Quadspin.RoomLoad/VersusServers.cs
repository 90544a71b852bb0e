using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// The three servers of the side-by-side run, each started as its own program: the room
/// service's standalone host in memory with its request limits lifted (its own build settings),
/// the Colyseus relay room under Node, and the plain relay in this tool's plain-server mode.
/// </summary>
internal static class VersusServers
{
    private const string ROOMS_DLL = "Quadspin.Rooms.dll";
    private const string COLYSEUS_FOLDER = "colyseus";
    private const string COLYSEUS_ROOM = "relay-room.mjs";

    public static string Title(string kind) => kind switch
    {
        VersusWorker.SERVICE => "room service (standalone host, in memory, request limits lifted)",
        VersusWorker.COLYSEUS => $"Colyseus {ColyseusVersion()} relay room, WebSocket transport, Node {NodeVersion()}",
        _ => "plain WebSocket relay (Kestrel, no protocol)",
    };

    /// <param name="serviceEnvironment">Runtime settings tried on the service and the plain relay alike (--server-env).</param>
    public static Task<ServerProcess> StartAsync(string kind, IDictionary<string, string> serviceEnvironment) => kind switch
    {
        VersusWorker.SERVICE => ServerProcess.StartAsync("dotnet", [
            Path.Combine(AppContext.BaseDirectory, ROOMS_DLL), "--urls", "http://127.0.0.1:{port}",
            // Lifted as for the relay runs: the yardstick has no such limits.
            "--Rooms:RequestsPerSecond=10000000", "--Rooms:RequestBurst=10000000",
            "--Rooms:MessagesPerSecond=10000000", "--Rooms:MessageBurst=10000000",
            "--Rooms:MaxConnectionsPerAddress=2147483647", "--Rooms:MinimumLogLevel=Warning"], serviceEnvironment),
        VersusWorker.COLYSEUS => ServerProcess.StartAsync("node", [Path.Combine(ColyseusFolder()!, COLYSEUS_ROOM), "{port}"],
            new Dictionary<string, string> { ["NODE_ENV"] = "production" }),
        VersusWorker.PLAIN => ServerProcess.StartAsync(Environment.ProcessPath!, WorkerArguments(PlainServer.MODE, "--port", "{port}"), serviceEnvironment),
        _ => throw new ArgumentException($"No such server: {kind}; the servers are {VersusWorker.SERVICE}, {VersusWorker.COLYSEUS} and {VersusWorker.PLAIN}."),
    };

    /// <summary>What to do first when the Colyseus room's packages are not installed; null when they are.</summary>
    public static string? ColyseusMissing()
    {
        string? folder = ColyseusFolder();
        if (folder is null)
        {
            return $"The Colyseus relay room (bench/Quadspin.RoomLoad/{COLYSEUS_FOLDER}) was not found above {AppContext.BaseDirectory}.";
        }
        return Directory.Exists(Path.Combine(folder, "node_modules", "@colyseus", "core"))
            ? null
            : $"Install the Colyseus relay room's packages first: npm ci --prefix {Path.GetRelativePath(Environment.CurrentDirectory, folder)}";
    }

    /// <summary>The folder with relay-room.mjs and its package.json, found above this build's output.</summary>
    private static string? ColyseusFolder()
    {
        for (DirectoryInfo? at = new(AppContext.BaseDirectory); at is not null; at = at.Parent)
        {
            string folder = Path.Combine(at.FullName, COLYSEUS_FOLDER);
            if (File.Exists(Path.Combine(folder, COLYSEUS_ROOM)))
            {
                return folder;
            }
        }
        return null;
    }

    private static string ColyseusVersion()
    {
        string package = Path.Combine(ColyseusFolder() ?? ".", "node_modules", "@colyseus", "core", "package.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(package));
        return json.RootElement.GetProperty("version").GetString()!;
    }

    private static string NodeVersion()
    {
        using Process node = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("node", "--version") { RedirectStandardOutput = true })!;
        string version = node.StandardOutput.ReadToEnd().Trim().TrimStart('v');
        node.WaitForExit();
        return version;
    }

    /// <summary>This tool started again in another mode, as WorkerProcess does.</summary>
    private static List<string> WorkerArguments(params string[] arguments)
    {
        List<string> all = Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" ? [typeof(VersusServers).Assembly.Location] : [];
        all.AddRange(arguments);
        return all;
    }
}
