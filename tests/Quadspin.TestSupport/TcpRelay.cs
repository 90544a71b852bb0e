using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Quadspin.TestSupport;

/// <summary>
/// A loopback TCP relay in front of the server, as real networks behave: a test can add a delay
/// each way, cut every line abruptly and refuse new ones (Cut, or Sever for a one-off reset),
/// make the lines go silent without closing (Freeze), and bring everything back (Restore).
/// </summary>
public sealed class TcpRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private volatile Uri target;
    private readonly List<Socket> sockets = [];
    private readonly CancellationTokenSource stopping = new();
    private volatile bool frozen;
    private volatile bool cut;
    private volatile bool dropping;
    private volatile bool stalled;

    public TcpRelay(string serverAddress, TimeSpan? delayEachWay = null)
    {
        target = new Uri(serverAddress);
        DelayEachWay = delayEachWay ?? TimeSpan.Zero;
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = AcceptAsync();
    }

    public string Address { get; }

    /// <summary>Added to every chunk of bytes, in each direction; order is kept.</summary>
    public TimeSpan DelayEachWay { get; }

    /// <summary>New lines go to this server from now on, as a load balancer may send a returning player to another node.</summary>
    public void RedirectTo(string serverAddress) => target = new Uri(serverAddress);

    /// <summary>Stops passing bytes either way but keeps the sockets open: a silent, vanished peer. Bytes wait for Restore.</summary>
    public void Freeze() => frozen = true;

    /// <summary>
    /// A line cut by a firewall that drops everything: bytes either way are lost, nobody is told, and
    /// a connection opened meanwhile never gets through, not even after Restore (as a connect
    /// stuck in its kernel's backed-off retries). Open lines carry bytes again after Restore.
    /// </summary>
    public void Drop() => dropping = true;

    /// <summary>
    /// A line cut by a firewall as TCP lives through it: nothing passes either way and nobody is
    /// told, but what was sent is held and arrives after Restore (TCP sends it again), unless an
    /// end gave the line up meanwhile; a connection opened meanwhile never gets through.
    /// </summary>
    public void Stall()
    {
        stalled = true;
        frozen = true;
    }

    /// <summary>Drops every connection at once with a reset, as when the client's process is killed.</summary>
    public void Sever()
    {
        lock (sockets)
        {
            foreach (Socket socket in sockets)
            {
                Reset(socket);
            }
            sockets.Clear();
        }
    }

    /// <summary>A network outage: every line drops with a reset, and new ones are refused until Restore.</summary>
    public void Cut()
    {
        cut = true;
        Sever();
    }

    /// <summary>Ends a freeze or a cut: held bytes flow again and new lines are let through.</summary>
    public void Restore()
    {
        cut = false;
        frozen = false;
        dropping = false;
        stalled = false;
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        Sever();
        stopping.Dispose();
    }

    private static void Reset(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (ObjectDisposedException)
        {
            // Already gone.
        }
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket inbound;
            try
            {
                inbound = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (Exception)
            {
                return;
            }
            if (cut)
            {
                Reset(inbound);
                continue;
            }
            if (dropping || stalled)
            {
                lock (sockets)
                {
                    sockets.Add(inbound);
                }
                _ = SwallowAsync(inbound);
                continue;
            }
            var outbound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            Uri server = target;
            try
            {
                await outbound.ConnectAsync(server.Host, server.Port);
            }
            catch (SocketException)
            {
                // The server is gone: the client sees its line drop.
                Reset(outbound);
                Reset(inbound);
                continue;
            }
            lock (sockets)
            {
                sockets.Add(inbound);
                sockets.Add(outbound);
            }
            _ = PipeAsync(inbound, outbound);
            _ = PipeAsync(outbound, inbound);
        }
    }

    private async Task PipeAsync(Socket from, Socket to)
    {
        Channel<(long Due, byte[] Bytes)> line = Channel.CreateUnbounded<(long, byte[])>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        Task sending = SendAsync(line.Reader, to);
        byte[] buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await from.ReceiveAsync(buffer, SocketFlags.None, stopping.Token);
                if (read == 0)
                {
                    break;
                }
                if (dropping)
                {
                    continue;
                }
                long due = Stopwatch.GetTimestamp() + (long)(DelayEachWay.TotalSeconds * Stopwatch.Frequency);
                line.Writer.TryWrite((due, buffer.AsSpan(0, read).ToArray()));
            }
        }
        catch (Exception)
        {
            // One side went away; the relay's job for this pair is done.
        }
        if (dropping)
        {
            // A line that drops everything drops its close too: the other end is not told.
            return;
        }
        line.Writer.TryComplete();
        await sending;
    }

    private async Task SwallowAsync(Socket from)
    {
        byte[] buffer = new byte[4096];
        try
        {
            while (await from.ReceiveAsync(buffer, SocketFlags.None, stopping.Token) > 0)
            {
            }
        }
        catch (Exception)
        {
            // The client gave up on it.
        }
    }

    private async Task SendAsync(ChannelReader<(long Due, byte[] Bytes)> line, Socket to)
    {
        try
        {
            await foreach ((long due, byte[] bytes) in line.ReadAllAsync(stopping.Token))
            {
                TimeSpan wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait, stopping.Token);
                }
                while (frozen)
                {
                    await Task.Delay(10, stopping.Token);
                }
                await to.SendAsync(bytes, SocketFlags.None, stopping.Token);
            }
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // One side went away.
        }
    }
}
