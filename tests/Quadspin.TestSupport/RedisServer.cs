using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quadspin.TestSupport;

/// <summary>
/// A Redis server of the test's own on a free loopback port, keeping nothing on disk. It can be killed
/// and started again on the same port, as when the operator's Redis goes down and comes back.
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-redis-").FullName;
    private readonly List<string> output = [];
    // Another test's Redis may take this port while this one is down: nodes that know this password never talk to it.
    private readonly string password = Guid.NewGuid().ToString("N");
    private Process? process;

    private RedisServer(int port)
    {
        Port = port;
    }

    public int Port { get; }

    /// <summary>For StackExchange.Redis and the room server's Redis setting.</summary>
    public string ConnectionString => $"127.0.0.1:{Port},password={password}";

    public bool IsRunning => process is { HasExited: false };

    /// <summary>Starts on a free port; should another server take that port first, tries another.</summary>
    public static async Task<RedisServer> StartAsync()
    {
        for (int attempt = 1; ; attempt++)
        {
            var redis = new RedisServer(LoopbackPort.Free());
            try
            {
                await redis.RestartAsync();
                return redis;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                await redis.DisposeAsync();
            }
            catch
            {
                await redis.DisposeAsync();
                throw;
            }
        }
    }

    /// <summary>Ends the server by its process id at once: every connection to it drops.</summary>
    public void Kill()
    {
        ExternalProgram.Kill(process);
        process = null;
    }

    /// <summary>Starts the server again on the same port, empty, and returns once it answers as itself.</summary>
    public async Task RestartAsync()
    {
        Kill();
        string[] arguments =
        [
            "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bind", "127.0.0.1",
            "--save", "",
            "--appendonly", "no",
            "--dir", folder,
            "--daemonize", "no",
            "--loglevel", "warning",
            "--requirepass", password,
        ];
        process = ExternalProgram.Start(ExternalProgram.Find("redis-server"), arguments, output);
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await AnswersAsItselfAsync(process.Id))
        {
            if (process.HasExited || DateTime.UtcNow > giveUp)
            {
                throw new InvalidOperationException($"redis-server did not answer on port {Port}:{Environment.NewLine}{ExternalProgram.Describe(output)}");
            }
            await Task.Delay(50);
        }
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>Whether the server on the port is this one: another test's server may hold the port.</summary>
    private async Task<bool> AnswersAsItselfAsync(int processId)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, Port);
            NetworkStream stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"AUTH {password}\r\nINFO server\r\n"));
            var answer = new StringBuilder();
            byte[] buffer = new byte[4096];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            while (!answer.ToString().Contains("\r\nexecutable:", StringComparison.Ordinal))
            {
                int read = await stream.ReadAsync(buffer, timeout.Token);
                if (read == 0)
                {
                    return false;
                }
                answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            return answer.ToString().Contains($"\r\nprocess_id:{processId}\r\n", StringComparison.Ordinal);
        }
        catch (Exception notYet) when (notYet is SocketException or IOException or OperationCanceledException)
        {
            return false;
        }
    }
}
