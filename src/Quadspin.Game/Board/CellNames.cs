using System.Globalization;

namespace Quadspin.Game.Board;

/// <summary>The names of the 36 place targets, made once so that renaming them allocates nothing.</summary>
internal static class CellNames
{
    public static readonly string[] All =
        Enumerable.Range(0, 36).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
