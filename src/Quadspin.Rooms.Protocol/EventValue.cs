using MessagePack;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// One element of a game event. The kind travels with the value so an int stays
/// an int and a float stays a float on the far side.
/// </summary>
[MessagePackFormatter(typeof(EventValueFormatter))]
public readonly record struct EventValue
{
    private EventValue(EventValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        Text = text;
    }

    public EventValueKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    /// <summary>The text of a Text element, or what was found instead for an Invalid one.</summary>
    public string? Text { get; }

    public static EventValue Of(int value) => new(EventValueKind.Int, value, 0, null);

    public static EventValue Of(float value) => new(EventValueKind.Float, 0, value, null);

    public static EventValue Of(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(EventValueKind.Text, 0, 0, value);
    }

    public static EventValue Invalid(string found) => new(EventValueKind.Invalid, 0, 0, found);

    /// <summary>Wraps an int, float or string; anything else gives an Invalid value.</summary>
    public static EventValue FromObject(object? value) => value switch
    {
        int i => Of(i),
        float f => Of(f),
        string s => Of(s),
        null => Invalid("null"),
        _ => Invalid(value.GetType().Name),
    };

    /// <summary>The boxed int, float or string this element holds.</summary>
    public object? ToObject() => Kind switch
    {
        EventValueKind.Int => IntValue,
        EventValueKind.Float => FloatValue,
        EventValueKind.Text => Text,
        _ => null,
    };
}
