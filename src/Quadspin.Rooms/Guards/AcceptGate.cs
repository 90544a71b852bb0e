using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// Stands in front of the socket transport and accepts a connection only while fewer than
/// its number of sockets are open, counting each until the transport has closed it. Kestrel
/// refuses past its own cap, but each refused socket holds a descriptor until the thread pool
/// gets round to closing it: in a flood the accept loop outruns that, and the runtime, short
/// of a descriptor for a new thread, stops the process. Past the gate newcomers wait in the
/// kernel's backlog, which costs the process nothing.
/// </summary>
internal sealed class AcceptGate(IConnectionListenerFactory transport, long sockets)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly SemaphoreSlim free = new((int)Math.Min(sockets, int.MaxValue));

    public bool CanBind(EndPoint endpoint) => transport is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new GatedListener(await transport.BindAsync(endpoint, cancellationToken), free);
}
