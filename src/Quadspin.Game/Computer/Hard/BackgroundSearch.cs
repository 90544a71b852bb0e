namespace Quadspin.Game.Computer.Hard;

/// <summary>
/// The hard search run off the main thread. The main thread starts it with the board as it
/// stands and looks at <see cref="IsRunning"/> each frame; the search writes only its own state
/// and its result, which the main thread reads once the search has ended. It is its own thread
/// pool work item and keeps one search with its tables, so starting one allocates nothing.
/// </summary>
public sealed class BackgroundSearch : IThreadPoolWorkItem
{
    private readonly HardSearch search = new();
    private readonly CancellationTokenSource cancel = new();
    private ulong toMove;
    private ulong other;
    private float budget;
    private HardMove result;
    private volatile bool running;

    /// <summary>Whether a search has been started and has not ended yet.</summary>
    public bool IsRunning => running;

    /// <summary>The move of the last search that ended; read it only while <see cref="IsRunning"/> is false.</summary>
    public HardMove Result => result;

    /// <summary>Whether <see cref="Cancel"/> has been called; no search starts after it.</summary>
    public bool IsCancelled => cancel.IsCancellationRequested;

    /// <summary>Starts a search for the side with balls <paramref name="mine"/>. Nothing happens while one runs or after cancelling.</summary>
    public void Start(ulong mine, ulong theirs, float budgetSeconds)
    {
        if (running || IsCancelled)
        {
            return;
        }

        toMove = mine;
        other = theirs;
        budget = budgetSeconds;
        running = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Stops a running search at its next check, and every later one before it starts.</summary>
    public void Cancel() => cancel.Cancel();

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            result = search.Choose(toMove, other, budget, cancel.Token);
        }
        finally
        {
            // Written last: the main thread reads the result only after it sees this.
            running = false;
        }
    }
}
