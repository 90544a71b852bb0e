using MessagePack;

namespace Quadspin.Rooms.Protocol;

/// <summary>Answer to a room operation: a code (0 for success) and a message for people.</summary>
[MessagePackObject]
public sealed record OperationResult(
    [property: Key(0)] short Code,
    [property: Key(1)] string Message)
{
    [IgnoreMember]
    public bool Succeeded => Code == ResultCodes.OK;

    public static OperationResult Ok { get; } = new(ResultCodes.OK, "OK");

    public static OperationResult Fail(short code, string message) => new(code, message);
}
