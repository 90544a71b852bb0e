using System.Net;
using System.Net.Sockets;
using Quadspin.Game.Online;
using Quadspin.Rooms;
using Quadspin.Rooms.Client;

namespace Quadspin.Desktop;

/// <summary>
/// Starts a room server inside the game when the default address is used and nothing answers
/// there, so that two windows on one machine can play with nothing else set up.
/// </summary>
public sealed class EmbeddedRoomServer : IEmbeddedRoomServer
{
    // One server for the whole process, however many worlds ask.
    private static RunningRoomServer? running;

    /// <summary>
    /// A server of its own only for the default address: an address the player set, in the file,
    /// the environment or an option, is the server they mean, and nobody else would reach one started here.
    /// </summary>
    public static EmbeddedRoomServer? For(RoomAddressSource source) =>
        source == RoomAddressSource.Default ? new EmbeddedRoomServer() : null;

    public bool Serves(string address) => IsLocal(address);

    public static bool IsLocal(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
        && (uri.IsLoopback || IPAddress.TryParse(uri.Host, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// Runs off the main thread and touches no game state: its result is a warning to log, or
    /// null, for the main thread to pick up.
    /// </summary>
    public Task<string?> EnsureRunningAsync(string address) => Task.Run(async () =>
    {
        Uri uri = new(address);
        if (await AnswersAsync(uri.Host, uri.Port))
        {
            return null;
        }

        try
        {
            running = await RoomServer.StartAsync(new RoomServerOptions { Address = address, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning });
            return null;
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            // Another window of the game may have taken the port first: then connect to that one.
            return await AnswersAsync(uri.Host, uri.Port) ? null : "Room server could not start here: " + e.Message;
        }
    });

    private static async Task<bool> AnswersAsync(string host, int port)
    {
        using var client = new TcpClient();
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
            await client.ConnectAsync(host == "localhost" ? "127.0.0.1" : host, port, timeout.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
