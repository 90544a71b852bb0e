using MessagePack;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// One element of a game event. The kind travels with the value so an int stays
/// an int and a float stays a float on the far side.
/// </summary>
[MessagePackFormatter(typeof(EventValueFormatter))]
public readonly record struct EventValue
{
    // An int, or a float's bits: one field for both keeps an element at 16 bytes, and an
    // event's array of them small, on every relay and every receive.
    private readonly int bits;

    private const int SMALLEST_BOXED = -16;
    private static readonly object[] BoxedInts = [.. Enumerable.Range(SMALLEST_BOXED, 256 - SMALLEST_BOXED).Select(value => (object)value)];

    private EventValue(EventValueKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        Text = text;
    }

    public EventValueKind Kind { get; }

    public int IntValue => Kind == EventValueKind.Int ? bits : 0;

    public float FloatValue => Kind == EventValueKind.Float ? BitConverter.Int32BitsToSingle(bits) : 0;

    /// <summary>The text of a Text element, or what was found instead for an Invalid one.</summary>
    public string? Text { get; }

    public static EventValue Of(int value) => new(EventValueKind.Int, value, null);

    public static EventValue Of(float value) => new(EventValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static EventValue Of(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(EventValueKind.Text, 0, value);
    }

    public static EventValue Invalid(string found) => new(EventValueKind.Invalid, 0, found);

    /// <summary>Wraps an int, float or string; anything else gives an Invalid value.</summary>
    public static EventValue FromObject(object? value) => value switch
    {
        int i => Of(i),
        float f => Of(f),
        string s => Of(s),
        null => Invalid("null"),
        _ => Invalid(value.GetType().Name),
    };

    /// <summary>The boxed int, float or string this element holds; the small ints a game sends most are boxed once.</summary>
    public object? ToObject() => Kind switch
    {
        EventValueKind.Int => (uint)(bits - SMALLEST_BOXED) < (uint)BoxedInts.Length ? BoxedInts[bits - SMALLEST_BOXED] : bits,
        EventValueKind.Float => FloatValue,
        EventValueKind.Text => Text,
        _ => null,
    };
}
