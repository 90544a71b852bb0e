namespace Quadspin.RoomLoad;

/// <summary>Any process's CPU time and resident memory, read from /proc by its id.</summary>
internal static class ProcessUsage
{
    private const double TICKS_PER_SECOND = 100.0;

    /// <summary>User and system CPU time so far, in seconds; 0 once the process is gone.</summary>
    public static double CpuSeconds(int processId)
    {
        try
        {
            // The command's name is in parentheses and may hold spaces; utime and stime are the
            // 14th and 15th fields, in clock ticks.
            string stat = File.ReadAllText($"/proc/{processId}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / TICKS_PER_SECOND;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Resident memory now, in bytes; 0 once the process is gone.</summary>
    public static long ResidentBytes(int processId)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{processId}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // Gone.
        }
        return 0;
    }
}
