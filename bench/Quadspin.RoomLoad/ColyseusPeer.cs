using System.Buffers;
using System.Net.Http.Json;
using System.Text.Json;
using MessagePack;

namespace Quadspin.RoomLoad;

/// <summary>
/// The yardstick framework's player in the side-by-side run, speaking its wire protocol as its
/// JavaScript client does: a seat reserved by POST /matchmake/joinOrCreate/relay, then a
/// WebSocket to /{processId}/{roomId}?sessionId=…, whose JOIN_ROOM is answered with one byte;
/// a room message is its code byte, the type as a MessagePack string, then the MessagePack body.
/// The relay room (colyseus/relay-room.mjs) tells each seat its place and the first seat when its
/// partner came, as the room service's JoinedRoom and PlayerEntered do.
/// </summary>
internal sealed class ColyseusPeer(string address, HttpClient http) : VersusPlayer
{
    private const byte JOIN_ROOM = 10;
    private const byte ERROR = 11;
    private const byte LEAVE_ROOM = 12;
    private const byte ROOM_DATA = 13;
    private const byte CODE_BITS = 0x1f;
    private const string ROOM = "relay";
    private static readonly byte[] JoinAcknowledged = [JOIN_ROOM];
    private static readonly byte[] Leave = [LEAVE_ROOM];

    /// <summary>One client for every player of a worker, as a browser's fetch keeps its connections.</summary>
    public static HttpClient CreateHttp(int inFlight) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = inFlight, UseProxy = false });

    public override async Task SeatAsync()
    {
        using HttpResponseMessage response = await http.PostAsync($"{address}/matchmake/joinOrCreate/{ROOM}", JsonContent.Create(new { }));
        string body = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"joinOrCreate failed: {(int)response.StatusCode} {body}");
        }
        using var seat = JsonDocument.Parse(body);
        JsonElement reservation = seat.RootElement;
        string Field(string name) => Uri.EscapeDataString(reservation.GetProperty(name).GetString()!);
        var room = new Uri($"{address.Replace("http", "ws", StringComparison.Ordinal)}/{Field("processId")}/{Field("roomId")}?sessionId={Field("sessionId")}");
        await Socket.ConnectAsync(room, CancellationToken.None);
        byte[] first = await ReceiveMessageAsync();
        if ((first[0] & CODE_BITS) != JOIN_ROOM)
        {
            throw new InvalidOperationException($"The room answered with code {first[0] & CODE_BITS} instead of JOIN_ROOM.");
        }
        await SendAsync(JoinAcknowledged);
        StartReceiving();
    }

    /// <summary>A consented leave, as the client's leave() sends it.</summary>
    protected override Task LeaveAsync() => SendAsync(Leave);

    protected override Task SendMoveAsync(long timestamp)
    {
        (int high, int low) = Timestamps.Split(timestamp);
        var message = new ArrayBufferWriter<byte>(32);
        message.Write([ROOM_DATA]);
        var writer = new MessagePackWriter(message);
        writer.Write("move");
        writer.WriteArrayHeader(6);
        writer.Write(high);
        writer.Write(low);
        writer.Write(3);
        writer.Write(4);
        writer.Write(1);
        writer.Write(-1);
        writer.Flush();
        return SendAsync(message.WrittenMemory);
    }

    protected override void Handle(byte[] message)
    {
        int code = message[0] & CODE_BITS;
        if (code == ERROR)
        {
            Pairing.TrySetException(new InvalidOperationException("The room sent an error."));
            return;
        }
        if (code != ROOM_DATA)
        {
            return;
        }
        var reader = new MessagePackReader(message.AsMemory(1));
        switch (reader.ReadString())
        {
            case "seat":
                Starts = reader.ReadInt32() == 1;
                if (!Starts)
                {
                    Pairing.TrySetResult();
                }
                break;
            case "entered":
                Pairing.TrySetResult();
                break;
            case "move":
                reader.ReadArrayHeader();
                int high = reader.ReadInt32();
                int low = reader.ReadInt32();
                Received(Timestamps.Join(high, low));
                break;
        }
    }
}
