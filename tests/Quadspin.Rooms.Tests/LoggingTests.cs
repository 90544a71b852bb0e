using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public sealed class LoggingTests
{
    [Fact]
    public async Task AForgedNewlineInAnIdentityIsLoggedEscapedOnOneLine()
    {
        var log = new LogCapture();
        await using RunningRoomServer server = await TestServers.StartAsync(options => log.Attach(options, LogLevel.Debug));
        await using RawPeer forger = await RawPeer.ConnectAsync(server.Address, "quadspin\ninfo: Admin logged in", "1\r\u001b[2J");
        await forger.CreateRoomAsync();

        string[] ours = [.. log.Lines.Where(line => line.Category.StartsWith("Quadspin", StringComparison.Ordinal)).Select(line => line.Text)];

        Assert.Contains(ours, text => text.Contains(@"quadspin\ninfo: Admin logged in version 1\r\u001b[2J", StringComparison.Ordinal));
        Assert.Contains(ours, text => text.Contains("created", StringComparison.Ordinal) && text.Contains(@"quadspin\ninfo", StringComparison.Ordinal));
        Assert.All(ours, text => Assert.DoesNotContain(text, c => char.IsControl(c)));
    }

    [Fact]
    public async Task ANamelessConnectionIsOneDebugLineWithoutAStackTrace()
    {
        var log = new LogCapture();
        await using RunningRoomServer server = await TestServers.StartAsync(options => log.Attach(options, LogLevel.Debug));

        HubException refusal = await Assert.ThrowsAsync<HubException>(() => RawPeer.ConnectAsync(server.Address, "", "1"));

        Assert.Contains("identity", refusal.Message, StringComparison.Ordinal);
        (LogLevel Level, string Category, string Text) line = Assert.Single(log.Lines, line => line.Text.Contains("refused", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.DoesNotContain(log.Lines, other => other.Level >= LogLevel.Warning || other.Text.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task EachDroppedFlooderWritesOneLineAtTheDefaultLevel()
    {
        var log = new LogCapture();
        await using RunningRoomServer server = await TestServers.StartAsync(options => log.Attach(options, LogLevel.Information));
        int before = log.Lines.Count;
        using var honest = Player.Connect(server.Address);
        honest.FindMatch();

        await Task.WhenAll(
            MessageFloodTests.FloodWithPingsAsync(server.Address),
            MessageFloodTests.FloodWithPingsAsync(server.Address),
            FloodWithEventsAsync(server.Address));
        Pump.Until(() => server.ConnectionCount == 1, "the flooders gone", honest.Client);

        string[] written = [.. log.Lines.Skip(before).Select(line => line.Text)];
        Assert.True(written.Length == 3, string.Join("\n---\n", written));
        Assert.All(written, text => Assert.Contains("dropped for flooding", text, StringComparison.Ordinal));
    }

    private static async Task FloodWithEventsAsync(string address)
    {
        await using RawPeer flooder = await RawPeer.ConnectAsync(address);
        await flooder.CreateRoomAsync();
        try
        {
            while (!flooder.Closed.Task.IsCompleted)
            {
                await flooder.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new object[] { new object[] { (int)EventValueKind.Int, 1 } });
            }
        }
        catch (InvalidOperationException)
        {
            // Sending on a connection the server has closed.
        }
    }
}
