using MessagePack;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Redis;

/// <summary>An event kept in Redis for a held seat, as MessagePack: sender, code, payload.</summary>
internal static class HeldEvents
{
    private static readonly MessagePackSerializerOptions Untrusted =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Write(int sender, byte code, EventValue[] payload) =>
        MessagePackSerializer.Serialize((sender, code, payload), Untrusted);

    public static (int Sender, byte Code, EventValue[] Payload) Read(byte[] kept) =>
        MessagePackSerializer.Deserialize<(int, byte, EventValue[])>(kept, Untrusted);
}
