using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public sealed class AcceptGateTests
{
    private const int SOCKETS = 2;
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);

    [Fact]
    public async Task AtItsNumberOfSocketsTheGateAcceptsTheNextOnlyOnceOneIsClosed()
    {
        var gate = new AcceptGate(new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance), SOCKETS);
        await using IConnectionListener listener = await gate.BindAsync(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)listener.EndPoint).Port;
        var clients = new List<TcpClient>();
        try
        {
            for (int i = 0; i <= SOCKETS; i++)
            {
                var client = new TcpClient();
                clients.Add(client);
                await client.ConnectAsync(IPAddress.Loopback, port);
            }
            var accepted = new List<ConnectionContext>();
            for (int i = 0; i < SOCKETS; i++)
            {
                accepted.Add((await listener.AcceptAsync().AsTask().WaitAsync(Pump.Deadline))!);
            }

            Task<ConnectionContext?> waiting = listener.AcceptAsync().AsTask();
            await Task.Delay(Settle);
            Assert.False(waiting.IsCompleted, "a socket past the gate's number was accepted");

            await accepted[0].DisposeAsync();
            ConnectionContext? next = await waiting.WaitAsync(Pump.Deadline);
            Assert.NotNull(next);
            accepted[0] = next;

            // Kestrel unbinds with an accept still waiting at the gate: it must end, or shutdown hangs.
            Task<ConnectionContext?> atShutdown = listener.AcceptAsync().AsTask();
            await listener.UnbindAsync();
            Assert.Null(await atShutdown.WaitAsync(Pump.Deadline));
            foreach (ConnectionContext connection in accepted)
            {
                await connection.DisposeAsync();
            }
        }
        finally
        {
            foreach (TcpClient client in clients)
            {
                client.Dispose();
            }
        }
    }
}
