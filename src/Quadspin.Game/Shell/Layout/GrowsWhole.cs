using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Layout;

/// <summary>
/// Marks a panel whose texts and controls fit each other closely, such as a card over the board:
/// on a small window <see cref="TextFloor"/> grows the whole panel round its middle until its
/// smallest text is readable, instead of its texts alone outgrowing their controls.
/// </summary>
public sealed class GrowsWhole : Component
{
}
