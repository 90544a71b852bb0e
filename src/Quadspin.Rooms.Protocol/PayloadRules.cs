/*
 * Decides whether an event payload may be sent or accepted, and turns loose game objects into
 * EventValues. TryConvert wraps each object and then runs FindProblem on the result, so both entry
 * points apply the same limits and give the same messages. An empty payload passes.
 */
namespace Quadspin.Rooms.Protocol;

/// <summary>What makes an event payload acceptable, checked on both ends.</summary>
public static class PayloadRules
{
    /// <summary>Null when the payload is fine, otherwise why it is not.</summary>
    public static string? FindProblem(IReadOnlyList<EventValue>? payload)
    {
        if (payload is null)
        {
            return "The payload is missing.";
        }
        if (payload.Count > RoomLimits.MAX_PAYLOAD_ELEMENTS)
        {
            return $"The payload has {payload.Count} elements; at most {RoomLimits.MAX_PAYLOAD_ELEMENTS} are allowed.";
        }
        for (int i = 0; i < payload.Count; i++)
        {
            EventValue value = payload[i];
            switch (value.Kind)
            {
                case EventValueKind.Int:
                case EventValueKind.Float:
                    break;
                // Text is never null for this kind, because EventValue.Of rejects null. 256
                // characters pass, 257 do not.
                case EventValueKind.Text when value.Text!.Length > RoomLimits.MAX_TEXT_LENGTH:
                    return $"Element {i} is a text of {value.Text.Length} characters; at most {RoomLimits.MAX_TEXT_LENGTH} are allowed.";
                case EventValueKind.Text:
                    break;
                default:
                    return $"Element {i} is {value.Text}; only int, float and text are allowed.";
            }
        }
        return null;
    }

    /// <summary>Converts game values to wire values; false with a reason when one is not allowed.</summary>
    public static bool TryConvert(object?[]? payload, out EventValue[] values, out string? problem)
    {
        // Set first so a failure hands back an empty array, never a half-checked one.
        values = [];
        if (payload is null)
        {
            problem = "The payload is missing.";
            return false;
        }
        var converted = new EventValue[payload.Length];
        for (int i = 0; i < payload.Length; i++)
        {
            // A disallowed type does not throw here: a double becomes Invalid with "Double", which
            // FindProblem then reports with its index.
            converted[i] = EventValue.FromObject(payload[i]);
        }
        problem = FindProblem(converted);
        if (problem is not null)
        {
            return false;
        }
        values = converted;
        return true;
    }
}
