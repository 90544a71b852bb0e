/*
 * Runs the room server as a child process that tests can reach over loopback. Start chooses a
 * port, launches the server and returns only once a TCP connection succeeds, so Address is usable
 * at once. Dispose goes through Kill, which skips a process that has already exited, so a test may
 * call Kill first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quadspin.Tests.WindowTesting;

/// <summary>The standalone room server in a child process on a free loopback port, for windows given its address.</summary>
public sealed class StandaloneRoomServer : IDisposable
{
    private readonly Process process;

    private StandaloneRoomServer(Process process, int port)
    {
        this.process = process;
        Address = $"http://127.0.0.1:{port}";
    }

    public string Address { get; }

    public static StandaloneRoomServer Start()
    {
        int port;
        // Port 0 lets the system pick a free port; the probe closes before the launch so that the
        // server can bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var info = new ProcessStartInfo(GameExecutable.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quadspin.Rooms.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        Process process = Process.Start(info) ?? throw new InvalidOperationException("The room server did not start");
        // Both redirected pipes must be drained, or the server would block once one filled up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new StandaloneRoomServer(process, port);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            using var client = new TcpClient();
            try
            {
                client.Connect(IPAddress.Loopback, port);
                return server;
            }
            catch (SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>Kills the server's process at once, as a crash would.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
