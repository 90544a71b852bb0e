using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

/// <summary>
/// The payload limits live in the protocol, and the server's message limit lies above the
/// largest payload they allow: what the client lets through the server relays, and what
/// the server would refuse the client refuses first, with the reason.
/// </summary>
public sealed class SharedLimitTests(BystanderRoom bystanders) : IClassFixture<BystanderRoom>
{
    // Each three bytes in UTF-8, the most a single UTF-16 unit can take.
    private const char WIDE = '\u20ac';
    private const string PAIR = "\ud83c\udfb2";

    // Codes of their own, apart from the bystanders' checks (1 and up), so no case sees another's event.
    private static int nextCode = 200;

    public static TheoryData<string, object[], bool> Payloads => new()
    {
        { "the most texts of the longest, widest kind", Texts(RoomLimits.MAX_PAYLOAD_ELEMENTS, new string(WIDE, RoomLimits.MAX_TEXT_LENGTH)), true },
        { "texts of surrogate pairs up to the length", Texts(RoomLimits.MAX_PAYLOAD_ELEMENTS, string.Concat(Enumerable.Repeat(PAIR, RoomLimits.MAX_TEXT_LENGTH / 2))), true },
        { "the most elements of every kind", [.. Enumerable.Range(0, RoomLimits.MAX_PAYLOAD_ELEMENTS).Select(i => (i % 3) switch { 0 => i, 1 => (object)(float)i, _ => "x" })], true },
        { "one element too many", Texts(RoomLimits.MAX_PAYLOAD_ELEMENTS + 1, "x"), false },
        { "one character too many", Texts(1, new string(WIDE, RoomLimits.MAX_TEXT_LENGTH + 1)), false },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void AtTheLimitAnEventRelaysAndPastItTheClientRefusesBeforeSending(string what, object[] payload, bool relays)
    {
        Player sender = bystanders.Host;
        Player receiver = bystanders.Guest;
        byte code = (byte)Interlocked.Increment(ref nextCode);

        OperationResult result = sender.Client.TrySendEvent(code, payload);

        if (relays)
        {
            Assert.True(result.Succeeded, $"{what}: {result.Message}");
            Pump.Until(() => receiver.Events.Any(e => e.Code == code), "the event relayed", sender.Client, receiver.Client);
            Assert.Equal(payload, receiver.Events.Last(e => e.Code == code).Payload);
        }
        else
        {
            Assert.Equal(ResultCodes.INVALID_PAYLOAD, result.Code);
            Assert.Contains("at most", result.Message, StringComparison.Ordinal);
        }
        bystanders.AssertGameGoesOn();
        Assert.DoesNotContain(receiver.Events, e => e.Code == code && !relays);
    }

    private static object[] Texts(int count, string text) => [.. Enumerable.Repeat<object>(text, count)];
}
