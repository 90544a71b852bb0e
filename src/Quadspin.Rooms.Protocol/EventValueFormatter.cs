/*
 * Moves one event element between EventValue and its two-item MessagePack array. Deserialize
 * checks the outer shape and the kind, then hands the reader to ReadInt, ReadFloat or ReadText,
 * which see only the second item. A mismatch goes through Discard, which skips the item and
 * returns an Invalid value naming what was found. The reader has to end just past the element on
 * each of these paths, because the next element of the payload is read from wherever this one
 * stops.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// Writes an element as [kind, value] and reads it back strictly: the value's own
/// wire type must match the kind. A float may also come as an integer or a double
/// that a 32-bit float holds exactly, since encoders that know only one number type
/// (JavaScript's) write 2.0 as 2 and 0.5 as a double; it is read as that float.
/// Anything else is read as an Invalid value rather than thrown, so the server can
/// refuse the event with a clear reason.
/// </summary>
public sealed class EventValueFormatter : IMessagePackFormatter<EventValue>
{
    // Bounds for converting a rounded float back to a 64-bit integer without overflow.
    private const float TWO_TO_THE_63 = 9223372036854775808f;
    private const float TWO_TO_THE_64 = 18446744073709551616f;

    public void Serialize(ref MessagePackWriter writer, EventValue value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(2);
        writer.Write((byte)value.Kind);
        switch (value.Kind)
        {
            case EventValueKind.Int:
                writer.Write(value.IntValue);
                break;
            case EventValueKind.Float:
                writer.Write(value.FloatValue);
                break;
            case EventValueKind.Text:
                writer.Write(value.Text);
                break;
            // An Invalid value keeps its two-item shape but loses its text: it goes out as [0,
            // nil] and reads back as Invalid with "unknown kind 0".
            default:
                writer.WriteNil();
                break;
        }
    }

    public EventValue Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return EventValue.Invalid("null");
        }
        if (reader.NextMessagePackType != MessagePackType.Array)
        {
            string found = reader.NextMessagePackType.ToString();
            reader.Skip();
            return EventValue.Invalid(found);
        }
        int count = reader.ReadArrayHeader();
        // The header is already consumed, so a wrong count means skipping exactly that many items;
        // [1, 5, 6] skips three and reports "an array of 3".
        if (count != 2)
        {
            for (int i = 0; i < count; i++)
            {
                reader.Skip();
            }
            return EventValue.Invalid($"an array of {count}");
        }
        // Two items are still unread here: this skips the bad kind, and Discard skips the value
        // after it.
        if (reader.NextMessagePackType != MessagePackType.Integer)
        {
            reader.Skip();
            return Discard(ref reader, "an element without a kind");
        }
        long kind = reader.ReadInt64();
        return kind switch
        {
            (long)EventValueKind.Int => ReadInt(ref reader),
            (long)EventValueKind.Float => ReadFloat(ref reader),
            (long)EventValueKind.Text => ReadText(ref reader),
            _ => Discard(ref reader, $"unknown kind {kind}"),
        };
    }

    private static EventValue ReadInt(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Integer)
        {
            return Discard(ref reader, Describe(ref reader));
        }
        // Tested before reading because ReadInt64 overflows above long.MaxValue. The test is on
        // the encoding, so even a small number written as UInt64 is refused.
        if (reader.NextCode == MessagePackCode.UInt64)
        {
            reader.Skip();
            return EventValue.Invalid("a 64-bit integer");
        }
        long value = reader.ReadInt64();
        return value is >= int.MinValue and <= int.MaxValue
            ? EventValue.Of((int)value)
            : EventValue.Invalid("a 64-bit integer");
    }

    private static EventValue ReadFloat(ref MessagePackReader reader)
    {
        if (reader.NextCode == MessagePackCode.Float32)
        {
            return EventValue.Of(reader.ReadSingle());
        }
        if (reader.NextCode == MessagePackCode.Float64)
        {
            // The round trip through float decides: 0.5 survives, 0.1 comes back as about
            // 0.10000000149 and is refused. A NaN double is refused too, as NaN never equals
            // itself, while a Float32 NaN passes above.
            double value = reader.ReadDouble();
            float single = (float)value;
            return single == value
                ? EventValue.Of(single)
                : EventValue.Invalid("a double that a 32-bit float cannot hold exactly");
        }
        if (reader.NextMessagePackType != MessagePackType.Integer)
        {
            return Discard(ref reader, Describe(ref reader));
        }
        if (reader.NextCode == MessagePackCode.UInt64)
        {
            ulong large = reader.ReadUInt64();
            float asSingle = large;
            // The bound comes first because ulong.MaxValue rounds up to 2^64, which no ulong
            // holds, so casting it back would prove nothing.
            return asSingle < TWO_TO_THE_64 && (ulong)asSingle == large
                ? EventValue.Of(asSingle)
                : EventValue.Invalid("an integer that a 32-bit float cannot hold exactly");
        }
        long whole = reader.ReadInt64();
        float rounded = whole;
        // 16777217 rounds to 16777216 and is refused. The lower bound is inclusive because
        // long.MinValue is exactly -2^63; the upper is exclusive because long.MaxValue rounds up
        // to 2^63.
        return rounded is >= -TWO_TO_THE_63 and < TWO_TO_THE_63 && (long)rounded == whole
            ? EventValue.Of(rounded)
            : EventValue.Invalid("an integer that a 32-bit float cannot hold exactly");
    }

    private static EventValue ReadText(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.String)
        {
            return Discard(ref reader, Describe(ref reader));
        }
        return EventValue.Of(reader.ReadString()!);
    }

    /// <summary>
    /// Only peeks, so Discard still has the item to skip. Float64 is told apart by its code, since
    /// both float widths share one MessagePackType.
    /// </summary>
    private static string Describe(ref MessagePackReader reader)
    {
        if (reader.NextCode == MessagePackCode.Float64)
        {
            return "a double";
        }
        return reader.NextMessagePackType switch
        {
            MessagePackType.Nil => "null",
            MessagePackType.Array => "a nested array",
            MessagePackType.Map => "a map",
            MessagePackType.Boolean => "a boolean",
            MessagePackType.Binary => "binary data",
            MessagePackType.Extension => "an extension value",
            var other => other.ToString(),
        };
    }

    private static EventValue Discard(ref MessagePackReader reader, string found)
    {
        reader.Skip();
        return EventValue.Invalid(found);
    }
}
