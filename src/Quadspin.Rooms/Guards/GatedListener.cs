using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quadspin.Rooms.Guards;

/// <summary>One bound address behind the <see cref="AcceptGate"/>: takes a free socket before each accept.</summary>
internal sealed class GatedListener(IConnectionListener listener, SemaphoreSlim free) : IConnectionListener
{
    private readonly CancellationTokenSource unbound = new();

    public EndPoint EndPoint => listener.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, unbound.Token);
        try
        {
            await free.WaitAsync(stopping.Token);
        }
        catch (OperationCanceledException) when (unbound.IsCancellationRequested)
        {
            // Kestrel asks no more once it has unbound: nothing more to accept.
            return null;
        }
        ConnectionContext? connection;
        try
        {
            connection = await listener.AcceptAsync(cancellationToken);
        }
        catch
        {
            free.Release();
            throw;
        }
        if (connection is null)
        {
            free.Release();
            return null;
        }
        return new GatedConnection(connection, free);
    }

    public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        await unbound.CancelAsync();
        await listener.UnbindAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        await unbound.CancelAsync();
        await listener.DisposeAsync();
        unbound.Dispose();
    }
}
