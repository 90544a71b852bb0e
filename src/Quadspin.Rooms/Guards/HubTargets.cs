using System.Buffers;
using System.Reflection;
using System.Text;
using MessagePack;
using Quadspin.Rooms.Hubs;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// The hub's method names, and a look at a frame before the hub parses it: whether it is a
/// message at all and, for a call, whether it names a method the hub has. The hub would
/// answer a call to no method with a thrown and caught exception per message; this costs a
/// few byte compares.
/// </summary>
internal static class HubTargets
{
    private const byte INVOCATION = 1;
    private const byte STREAM_INVOCATION = 4;

    // As the hub finds them: its public methods, not those it inherits; names match in any case.
    private static readonly byte[][] Names = [.. typeof(RoomHub)
        .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(method => !method.IsSpecialName && method.GetBaseDefinition().DeclaringType == typeof(RoomHub))
        .Select(method => Encoding.UTF8.GetBytes(method.Name))
        .Distinct()];

    /// <summary>What a whole frame's body is, seen from its first bytes.</summary>
    public static FrameKind Judge(ReadOnlySequence<byte> body)
    {
        var reader = new MessagePackReader(body);
        try
        {
            if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() < 1
                || reader.NextMessagePackType != MessagePackType.Integer)
            {
                return FrameKind.Malformed;
            }
            int type = reader.ReadInt32();
            if (type is not (INVOCATION or STREAM_INVOCATION))
            {
                return FrameKind.Message;
            }
            // [type, headers, invocation id, target, ...]
            reader.Skip();
            reader.Skip();
            if (reader.NextMessagePackType != MessagePackType.String)
            {
                return FrameKind.Malformed;
            }
            return reader.TryReadStringSpan(out ReadOnlySpan<byte> target)
                ? Known(target) ? FrameKind.Message : FrameKind.UnknownCall
                : Known(reader.ReadStringSequence()!.Value.ToArray()) ? FrameKind.Message : FrameKind.UnknownCall;
        }
        catch (MessagePackSerializationException)
        {
            return FrameKind.Malformed;
        }
        catch (EndOfStreamException)
        {
            return FrameKind.Malformed;
        }
    }

    private static bool Known(ReadOnlySpan<byte> target)
    {
        foreach (byte[] name in Names)
        {
            if (name.Length == target.Length && Ascii.EqualsIgnoreCase(name, target))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>A frame as <see cref="HubTargets.Judge"/> sees it.</summary>
internal enum FrameKind
{
    /// <summary>A message the hub can take: a ping, a call to a method it has, anything else well formed.</summary>
    Message,

    /// <summary>A call to a method the hub does not have.</summary>
    UnknownCall,

    /// <summary>No message: the hub would fail to parse it and close the connection.</summary>
    Malformed,
}
