using System.Runtime.InteropServices;

namespace Quadspin.Window.Hosting;

/// <summary>
/// Treats a terminate or interrupt signal (Ctrl+C in a terminal, or a test ending the game) like
/// the window's close button, so the run still ends normally and the game lets go of what it holds.
/// </summary>
internal sealed class CloseSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public CloseSignal()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                requested = true;
            }));
        }
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations)
        {
            r.Dispose();
        }
    }
}
