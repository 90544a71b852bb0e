using System.IO.Pipelines;

namespace Quadspin.Rooms.Guards;

/// <summary>A connection's transport with its input read through a <see cref="CountingReader"/>.</summary>
internal sealed class CountedPipe(IDuplexPipe transport, long handshakeBytes, Func<FrameKind, bool> admit) : IDuplexPipe
{
    public PipeReader Input { get; } = new CountingReader(transport.Input, handshakeBytes, admit);

    public PipeWriter Output => transport.Output;
}
