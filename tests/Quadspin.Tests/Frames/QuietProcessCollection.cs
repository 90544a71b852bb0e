namespace Quadspin.Tests.Frames;

/// <summary>
/// Allocation counts need the process to themselves. With other tests running at the same time the
/// thread's allocation counter now and then jumps by up to one allocation buffer (about 8 KB) in a
/// frame that allocates nothing, in any phase of it; alone, the counts are exact.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string NAME = "Quiet process";
}
