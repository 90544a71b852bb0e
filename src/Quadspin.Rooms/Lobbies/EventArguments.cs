using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// A relayed event's arguments as the hub's send takes them, with the code and the usual
/// actor numbers boxed once for the server's life instead of twice for every event.
/// </summary>
internal static class EventArguments
{
    private const int BOXED_ACTORS = 64;
    private static readonly object[] Codes = [.. Enumerable.Range(0, 256).Select(code => (object)(byte)code)];
    private static readonly object[] Actors = [.. Enumerable.Range(0, BOXED_ACTORS).Select(actor => (object)actor)];

    public static object?[] For(int senderActorNumber, byte code, EventValue[] payload) =>
    [
        (uint)senderActorNumber < BOXED_ACTORS ? Actors[senderActorNumber] : senderActorNumber,
        Codes[code],
        payload,
    ];
}
