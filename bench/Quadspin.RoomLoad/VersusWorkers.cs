using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>The side-by-side run's player processes, told the same command at once and each heard back.</summary>
internal sealed class VersusWorkers : IDisposable
{
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromMinutes(2);
    private readonly Process[] workers;

    public VersusWorkers(int count) => workers = Enumerable.Range(0, count).Select(_ => VersusWorker.Start()).ToArray();

    public int Count => workers.Length;

    /// <summary>The player processes' CPU time so far, in seconds, all together.</summary>
    public double CpuSeconds() => workers.Sum(worker => ProcessUsage.CpuSeconds(worker.Id));

    /// <summary>Sends each worker its command and waits for every answer, which must start with the word given.</summary>
    /// <returns>What followed that word in each answer.</returns>
    public async Task<string[]> AskAsync(Func<int, string> command, string answer)
    {
        for (int i = 0; i < workers.Length; i++)
        {
            await workers[i].StandardInput.WriteLineAsync(command(i));
            await workers[i].StandardInput.FlushAsync();
        }
        return await Task.WhenAll(workers.Select(async worker =>
        {
            string? line = await worker.StandardOutput.ReadLineAsync().WaitAsync(AnswerLimit);
            if (line is null || !line.StartsWith(answer, StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"A player process said \"{line}\" instead of {answer}.");
            }
            return line[answer.Length..].Trim();
        }));
    }

    public Task<string[]> AskAsync(string command, string answer) => AskAsync(_ => command, answer);

    public void Dispose()
    {
        foreach (Process worker in workers)
        {
            try
            {
                worker.StandardInput.WriteLine("quit");
                if (!worker.WaitForExit(10_000))
                {
                    worker.Kill();
                }
            }
            catch (Exception gone) when (gone is InvalidOperationException or IOException)
            {
                // Already gone.
            }
            worker.Dispose();
        }
    }
}
