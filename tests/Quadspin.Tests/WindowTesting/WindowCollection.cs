namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// Window tests run one class at a time: several software-rendered windows at once slow every
/// frame so much that a short click can fall between two frames.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class WindowCollection
{
    public const string NAME = "Windows";
}
