using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// A connection's input as the hub reads it, counting each message the hub takes:
/// pings, calls to methods that do not exist and anything else, not only the calls a
/// hub filter sees. The hub consumes whole messages only, so every stretch it marks
/// as consumed is a run of length-prefixed messages (after the handshake, which is
/// consumed first, on its own).
/// </summary>
internal sealed class CountingReader(PipeReader inner, Action<int> onMessages) : PipeReader
{
    private ReadOnlySequence<byte> lastBuffer;
    private bool handshakeDone;

    /// <summary>Every message passes here: a read done at once costs nothing, a waiting one a pooled box.</summary>
    public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        ValueTask<ReadResult> reading = inner.ReadAsync(cancellationToken);
        if (!reading.IsCompletedSuccessfully)
        {
            return AwaitReadAsync(reading);
        }
        ReadResult result = reading.Result;
        lastBuffer = result.Buffer;
        return new ValueTask<ReadResult>(result);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<ReadResult> AwaitReadAsync(ValueTask<ReadResult> reading)
    {
        ReadResult result = await reading;
        lastBuffer = result.Buffer;
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out result))
        {
            return false;
        }
        lastBuffer = result.Buffer;
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        // Counted before advancing: the inner reader may reuse the consumed memory after.
        ReadOnlySequence<byte> taken = default;
        try
        {
            taken = lastBuffer.Slice(lastBuffer.Start, consumed);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A position from outside the last read (a reader closing down): nothing to count.
        }
        lastBuffer = default;
        int messages = 0;
        if (!taken.IsEmpty && handshakeDone)
        {
            messages = CountMessages(taken);
        }
        handshakeDone |= !taken.IsEmpty;
        inner.AdvanceTo(consumed, examined);
        if (messages > 0)
        {
            onMessages(messages);
        }
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    /// <summary>Messages in a run of frames, each a 7-bit varint length then that many bytes.</summary>
    private static int CountMessages(ReadOnlySequence<byte> frames)
    {
        var reader = new SequenceReader<byte>(frames);
        int count = 0;
        while (!reader.End)
        {
            long length = 0;
            int shift = 0;
            byte next;
            do
            {
                if (!reader.TryRead(out next) || shift > 28)
                {
                    return count;
                }
                length |= (long)(next & 0x7f) << shift;
                shift += 7;
            }
            while ((next & 0x80) != 0);
            if (reader.Remaining < length)
            {
                return count;
            }
            reader.Advance(length);
            count++;
        }
        return count;
    }
}
