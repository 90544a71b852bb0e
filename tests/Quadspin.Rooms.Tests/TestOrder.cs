namespace Quadspin.Rooms.Tests;

/// <summary>
/// Crowds, floods and churn of thousands of connections, and room nodes run as processes that are
/// killed and restarted, want the machine to themselves: side by side with other tests they starve
/// each other's handshakes and timings. They run one at a time, after the rest, which run side by
/// side, each on a server of its own.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class MachineAloneCollection
{
    public const string NAME = "Machine alone";
}

/// <summary>
/// The load tests: long crowds and floods that show what the server holds under pressure. The quick
/// tier leaves them out.
/// </summary>
public static class Tier
{
    public const string NAME = "Tier";
    public const string LOAD = "Load";
}
