using System.Buffers.Binary;

namespace Quadspin.RoomLoad;

/// <summary>The plain relay's player in the side-by-side run: paired by key, the pair's first socket starts.</summary>
internal sealed class PlainPeer(string address, string key, bool first) : VersusPlayer
{
    private const int MOVE_BYTES = 24;

    public override async Task SeatAsync()
    {
        await Socket.ConnectAsync(new Uri($"{address.Replace("http", "ws", StringComparison.Ordinal)}/relay/{key}"), CancellationToken.None);
        Starts = first;
        Pairing.TrySetResult();
        StartReceiving();
    }

    protected override Task SendMoveAsync(long timestamp)
    {
        byte[] move = new byte[MOVE_BYTES];
        BinaryPrimitives.WriteInt64LittleEndian(move, timestamp);
        return SendAsync(move);
    }

    protected override void Handle(byte[] message) => Received(BinaryPrimitives.ReadInt64LittleEndian(message));
}
