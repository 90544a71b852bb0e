using MessagePack;
using MessagePack.Formatters;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// Writes an element as [kind, value] and reads it back strictly: the value's own
/// wire type must match the kind (a float must be a 32-bit float, not a double).
/// Anything else is read as an Invalid value rather than thrown, so the server can
/// refuse the event with a clear reason.
/// </summary>
public sealed class EventValueFormatter : IMessagePackFormatter<EventValue>
{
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
        if (count != 2)
        {
            for (int i = 0; i < count; i++)
            {
                reader.Skip();
            }
            return EventValue.Invalid($"an array of {count}");
        }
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
        return reader.NextCode == MessagePackCode.Float32
            ? EventValue.Of(reader.ReadSingle())
            : Discard(ref reader, Describe(ref reader));
    }

    private static EventValue ReadText(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.String)
        {
            return Discard(ref reader, Describe(ref reader));
        }
        return EventValue.Of(reader.ReadString()!);
    }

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
