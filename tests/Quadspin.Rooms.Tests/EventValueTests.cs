using MessagePack;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Tests;

/// <summary>An element keeps an int or a float's bits in one field: each reads back as itself, and as nothing else.</summary>
public sealed class EventValueTests
{
    public static TheoryData<string, EventValue, EventValueKind, int, float, object?> Elements => new()
    {
        { "zero", EventValue.Of(0), EventValueKind.Int, 0, 0f, 0 },
        { "a negative int", EventValue.Of(-1), EventValueKind.Int, -1, 0f, -1 },
        { "an int past the small ones", EventValue.Of(300), EventValueKind.Int, 300, 0f, 300 },
        { "the smallest int", EventValue.Of(int.MinValue), EventValueKind.Int, int.MinValue, 0f, int.MinValue },
        { "a float", EventValue.Of(-1.15f), EventValueKind.Float, 0, -1.15f, -1.15f },
        { "a float whose bits are an int's", EventValue.Of(BitConverter.Int32BitsToSingle(7)), EventValueKind.Float, 0, BitConverter.Int32BitsToSingle(7), BitConverter.Int32BitsToSingle(7) },
        { "negative zero", EventValue.Of(-0f), EventValueKind.Float, 0, -0f, -0f },
        { "not a number", EventValue.Of(float.NaN), EventValueKind.Float, 0, float.NaN, float.NaN },
        { "a text", EventValue.Of("Places1"), EventValueKind.Text, 0, 0f, "Places1" },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void AnElementReadsBackAsWhatItHoldsBeforeAndAfterTheWire(
        string what, EventValue element, EventValueKind kind, int intValue, float floatValue, object? boxed)
    {
        EventValue relayed = MessagePackSerializer.Deserialize<EventValue>(MessagePackSerializer.Serialize(element));

        foreach (EventValue value in new[] { element, relayed })
        {
            Assert.True(value.Kind == kind, what);
            Assert.Equal(intValue, value.IntValue);
            Assert.Equal(BitConverter.SingleToInt32Bits(floatValue), BitConverter.SingleToInt32Bits(value.FloatValue));
            Assert.Equal(boxed, value.ToObject());
            Assert.Equal(element, value);
        }
    }
}
