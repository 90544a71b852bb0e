namespace Quadspin.RoomLoad;

/// <summary>
/// Notes every collection's pause while a run goes on, by polling the runtime's last-GC
/// record on a thread of its own, so the longest pause can be set beside the latency tail.
/// </summary>
internal sealed class GcPauseWatch : IDisposable
{
    private readonly Thread thread;
    private readonly List<double> pausesMs = [];
    private volatile bool stopping;

    private GcPauseWatch()
    {
        thread = new Thread(Watch) { IsBackground = true, Name = "gc pause watch" };
        thread.Start();
    }

    public static GcPauseWatch Start() => new();

    public string Describe()
    {
        Dispose();
        if (pausesMs.Count == 0)
        {
            return "no collections seen";
        }
        pausesMs.Sort();
        return $"{pausesMs.Count} pauses seen, median {pausesMs[pausesMs.Count / 2]:F2} ms, longest {pausesMs[^1]:F2} ms";
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }

    private void Watch()
    {
        long seen = GC.GetGCMemoryInfo(GCKind.Any).Index;
        while (!stopping)
        {
            Thread.Sleep(2);
            GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.Any);
            if (info.Index == seen)
            {
                continue;
            }
            seen = info.Index;
            TimeSpan pause = TimeSpan.Zero;
            foreach (TimeSpan part in info.PauseDurations)
            {
                pause += part;
            }
            pausesMs.Add(pause.TotalMilliseconds);
        }
    }
}
