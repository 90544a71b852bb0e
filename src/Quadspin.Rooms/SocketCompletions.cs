namespace Quadspin.Rooms;

/// <summary>
/// Where the runtime finishes a socket's reads and writes. A standalone node finishes them on the
/// thread that polled the socket, instead of handing each to a pool thread that must first wake:
/// at game pace, where each message comes alone, that hand-off is most of a message's cost.
/// </summary>
public static class SocketCompletions
{
    // The runtime reads this only from the environment, once, as the process makes its first socket.
    public const string INLINE_VARIABLE = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Finishes them inline unless the node's operator has said otherwise; call before the first socket.</summary>
    public static void RunInline()
    {
        if (Environment.GetEnvironmentVariable(INLINE_VARIABLE) is null)
        {
            Environment.SetEnvironmentVariable(INLINE_VARIABLE, "1");
        }
    }
}
