using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// A connection's input as the hub reads it, looking at each frame as it arrives, before the
/// hub parses it: pings, calls to methods that do not exist and anything else are counted,
/// not only the calls a hub filter sees. Once the gate gives a connection up (a frame longer
/// than the hub takes, bytes that are no message, a flood) its input ends before that frame:
/// the hub reads the end of a closed connection and parses nothing more from it, and once it
/// has dealt with the frames before, the hub ends the connection as at a close: what it sent
/// before (the refusals a flooder earned among them) still goes out, where an abort could
/// throw it away unsent.
/// </summary>
/// <remarks>
/// Frames are a 7-bit varint length then that many bytes, after the handshake, which the gate
/// has already seen and which is passed over. A frame is judged once, when it is first whole.
/// </remarks>
internal sealed class CountingReader(PipeReader inner, long handshakeBytes, Func<FrameKind, bool> admit) : PipeReader
{
    private ReadOnlySequence<byte> lastBuffer;
    // Bytes from the start of the unconsumed input that have been judged already.
    private long judged = handshakeBytes;
    private bool ended;

    /// <summary>Every message passes here: a read done at once costs nothing, a waiting one a pooled box.</summary>
    public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (ended)
        {
            return new ValueTask<ReadResult>(End());
        }
        ValueTask<ReadResult> reading = inner.ReadAsync(cancellationToken);
        if (!reading.IsCompletedSuccessfully)
        {
            return AwaitReadAsync(reading);
        }
        return new ValueTask<ReadResult>(Look(reading.Result));
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<ReadResult> AwaitReadAsync(ValueTask<ReadResult> reading) => Look(await reading);

    public override bool TryRead(out ReadResult result)
    {
        if (ended)
        {
            result = End();
            return true;
        }
        if (!inner.TryRead(out result))
        {
            return false;
        }
        result = Look(result);
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        if (ended && consumed.GetObject() is null)
        {
            // The end of a connection given up, read after the last of its bytes was consumed.
            return;
        }
        try
        {
            judged = Math.Max(0, judged - lastBuffer.Slice(lastBuffer.Start, consumed).Length);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A position from outside the last read (a reader closing down): nothing to move on.
        }
        lastBuffer = default;
        inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    /// <summary>
    /// The read as the hub is to see it: as it came, or, once the connection is given up, the frames
    /// before the one that did it and then the input's end.
    /// </summary>
    private ReadResult Look(ReadResult result)
    {
        lastBuffer = result.Buffer;
        if (result.Buffer.Length <= judged)
        {
            return result;
        }
        bool admitted = Judge(result.Buffer.Slice(judged), out long whole);
        judged += whole;
        if (admitted)
        {
            return result;
        }
        ended = true;
        return new ReadResult(result.Buffer.Slice(0, judged), isCanceled: false, isCompleted: true);
    }

    private ReadResult End() => new(lastBuffer.Slice(lastBuffer.Start, 0), isCanceled: false, isCompleted: true);

    /// <summary>
    /// Judges the whole frames at the start of the bytes, one by one, until one is not admitted.
    /// </summary>
    /// <param name="whole">The bytes of the frames judged and admitted.</param>
    /// <returns>False once a frame is not admitted.</returns>
    private bool Judge(ReadOnlySequence<byte> frames, out long whole)
    {
        var reader = new SequenceReader<byte>(frames);
        whole = 0;
        while (!reader.End)
        {
            long length = 0;
            int shift = 0;
            byte next;
            do
            {
                if (!reader.TryRead(out next))
                {
                    return true;
                }
                if (shift > 28)
                {
                    return admit(FrameKind.Malformed);
                }
                length |= (long)(next & 0x7f) << shift;
                shift += 7;
            }
            while ((next & 0x80) != 0);
            // Longer than the hub takes: known from the length alone, before the bytes come.
            if (length > RoomLimits.MAX_MESSAGE_BYTES || length == 0)
            {
                return admit(FrameKind.Malformed);
            }
            if (reader.Remaining < length)
            {
                return true;
            }
            if (!admit(HubTargets.Judge(frames.Slice(reader.Position, length))))
            {
                return false;
            }
            reader.Advance(length);
            whole = reader.Consumed;
        }
        return true;
    }
}

