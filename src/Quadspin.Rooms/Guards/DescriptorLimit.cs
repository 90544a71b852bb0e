using System.Runtime.InteropServices;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// The process's limit on open files, which every socket counts against. Connections are
/// capped below it so the server keeps descriptors for its own files and for accepting,
/// and a flood is refused at the cap instead of exhausting the process.
/// </summary>
internal static partial class DescriptorLimit
{
    private const int RLIMIT_NOFILE = 7;
    private const int HEADROOM = 320;
    private const int REFUSING = 32;

    /// <summary>How many files this process may hold open, or null where that is not known.</summary>
    public static long? Read()
    {
        if (!OperatingSystem.IsLinux() || GetResourceLimit(RLIMIT_NOFILE, out ResourceLimit limit) != 0
            || limit.Current > int.MaxValue)
        {
            return null;
        }
        return (long)limit.Current;
    }

    /// <summary>
    /// The concurrent connections to allow under a descriptor limit: what is left after the
    /// server's own (about 220 when idle: runtime, socket engines, log and config files) and
    /// a spare hundred, or half the limit when it is too small for that.
    /// </summary>
    public static long ConnectionCap(long descriptors) => Math.Max(descriptors / 2, descriptors - HEADROOM);

    /// <summary>
    /// The sockets the process may hold at once: the connection cap and a few more that
    /// Kestrel is refusing, out of the spare hundred.
    /// </summary>
    public static long AcceptedSockets(long descriptors) => ConnectionCap(descriptors) + REFUSING;

    /// <summary>The C struct rlimit: the soft limit, then the hard one.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct ResourceLimit
    {
        private readonly ulong current;
        private readonly ulong maximum;

        public ulong Current => current;

        public ulong Maximum => maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetResourceLimit(int resource, out ResourceLimit limit);
}
