using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;

namespace Quadspin.Rooms.Stopping;

/// <summary>
/// Takes SIGTERM and Ctrl+C from the host's usual handling: the node drains first and stops after, so
/// its players are sent on instead of cut off. A second signal while draining stops it at once.
/// </summary>
internal sealed class DrainingLifetime(IHostApplicationLifetime lifetime, NodeDrain drain) : IHostLifetime, IDisposable
{
    private PosixSignalRegistration[] signals = [];

    public Task WaitForStartAsync(CancellationToken cancellationToken)
    {
        signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose()
    {
        foreach (PosixSignalRegistration signal in signals)
        {
            signal.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (drain.IsDraining)
        {
            lifetime.StopApplication();
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                await drain.DrainAsync();
            }
            finally
            {
                lifetime.StopApplication();
            }
        });
    }
}
