using MessagePack;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Redis;

/// <summary>An event kept in Redis for a held seat, as MessagePack: sender, code, payload and the sender's number (0: none).</summary>
internal static class HeldEvents
{
    private static readonly MessagePackSerializerOptions Untrusted =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Write(int sender, byte code, EventValue[] payload, long number) =>
        MessagePackSerializer.Serialize((sender, code, payload, number), Untrusted);

    public static (int Sender, byte Code, EventValue[] Payload, long Number) Read(byte[] kept)
    {
        // A node of the last version kept three fields.
        var reader = new MessagePackReader(kept);
        if (reader.ReadArrayHeader() == 3)
        {
            (int sender, byte code, EventValue[] payload) = MessagePackSerializer.Deserialize<(int, byte, EventValue[])>(kept, Untrusted);
            return (sender, code, payload, 0);
        }
        return MessagePackSerializer.Deserialize<(int, byte, EventValue[], long)>(kept, Untrusted);
    }
}
