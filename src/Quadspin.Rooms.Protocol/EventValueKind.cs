namespace Quadspin.Rooms.Protocol;

/// <summary>The only element types a game event may carry.</summary>
public enum EventValueKind : byte
{
    Invalid = 0,
    Int = 1,
    Float = 2,
    Text = 3,
}
