namespace Quadspin.RoomLoad;

/// <summary>What a <see cref="RuntimeWatch"/> saw: the line to print, and the per-event figures set side by side.</summary>
internal sealed record RuntimeReport(string Text, double BytesPerEvent, double PoolItemsPerEvent, double CpuMicrosPerEvent)
{
    public override string ToString() => Text;
}
