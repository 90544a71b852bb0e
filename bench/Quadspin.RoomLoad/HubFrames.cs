using System.Buffers;
using MessagePack;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>The hub's MessagePack frames as a player that speaks them itself writes and splits them.</summary>
internal static class HubFrames
{
    public const int INVOCATION = 1;
    public const int COMPLETION = 3;
    public const int PING = 6;
    public const int RESULT = 3;

    /// <summary>
    /// The rest of a completion frame, its type already read: the answer it carries as an
    /// operation result, or null for a completion without one.
    /// </summary>
    public static OperationResult? ReadCompletion(ref MessagePackReader reader, int fields)
    {
        reader.Skip();
        reader.Skip();
        if (fields <= 4 || reader.ReadInt32() != RESULT)
        {
            return null;
        }
        reader.ReadArrayHeader();
        short code = reader.ReadInt16();
        return OperationResult.Fail(code, reader.ReadString() ?? "");
    }

    /// <summary>What the server says to a good handshake.</summary>
    public const string HANDSHAKE_ANSWER = "{}\u001e";

    public static readonly byte[] Handshake = "{\"protocol\":\"messagepack\",\"version\":1}\u001e"u8.ToArray();

    /// <summary>A ping, [6], behind its length.</summary>
    public static readonly byte[] Ping = [2, 0x91, PING];

    public delegate void ArgumentsWriter(ref MessagePackWriter writer);

    /// <summary>One invocation, [1, headers, id, target, arguments, stream ids], behind its varint length.</summary>
    public static byte[] Invocation(string target, string? invocationId, ArgumentsWriter writeArguments, int argumentCount)
    {
        var body = new ArrayBufferWriter<byte>(64);
        var writer = new MessagePackWriter(body);
        writer.WriteArrayHeader(6);
        writer.Write(INVOCATION);
        writer.WriteMapHeader(0);
        writer.Write(invocationId);
        writer.Write(target);
        writer.WriteArrayHeader(argumentCount);
        writeArguments(ref writer);
        writer.WriteArrayHeader(0);
        writer.Flush();
        byte[] frame = new byte[body.WrittenCount + 5];
        int at = 0;
        for (uint length = (uint)body.WrittenCount; ; length >>= 7)
        {
            frame[at++] = (byte)(length < 0x80 ? length : (length & 0x7f) | 0x80);
            if (length < 0x80)
            {
                break;
            }
        }
        body.WrittenSpan.CopyTo(frame.AsSpan(at));
        return frame[..(at + body.WrittenCount)];
    }

    /// <summary>Each frame of one WebSocket message, without its length.</summary>
    public static IEnumerable<ReadOnlySequence<byte>> Split(byte[] message)
    {
        int at = 0;
        while (at < message.Length)
        {
            int length = 0;
            int shift = 0;
            byte next;
            do
            {
                next = message[at++];
                length |= (next & 0x7f) << shift;
                shift += 7;
            }
            while ((next & 0x80) != 0);
            yield return new ReadOnlySequence<byte>(message, at, length);
            at += length;
        }
    }
}
