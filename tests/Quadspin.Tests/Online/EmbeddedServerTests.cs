using System.Diagnostics;
using Quadspin.Desktop;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;

namespace Quadspin.Tests.Online;

public class EmbeddedServerTests
{
    [Fact]
    public void TwoGamesOnOneMachinePairWithNothingElseRunning()
    {
        // Both games share these settings, so they look for each other at one address under one
        // unique id.
        var settings = new RoomSettings(LoopbackPort.SilentAddress(), "quadspin-embedded-" + Guid.NewGuid().ToString("N"), "1");
        GameDriver Start() => new(SceneIndex.ONLINE, configure: w => RoomLink.Install(w, settings, embeddedServer: new EmbeddedRoomServer()));
        GameDriver first = Start();
        // One clock covers both loops: 20 s for the seat and the pairing together.
        var clock = Stopwatch.StartNew();
        while (first.Get<OnlineGameControl>().player == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the first game found no room service");
            first.Step();
            Thread.Sleep(2);
        }
        GameDriver second = Start();
        while (!(first.Get<OnlineGameControl>().isStarted && second.Get<OnlineGameControl>().isStarted))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the two games never met");
            first.Step();
            second.Step();
            Thread.Sleep(2);
        }
        // Seats are 1 and 2, so a sum of 3 means one of each, whichever game got which.
        Assert.Equal(3, first.Get<OnlineGameControl>().player + second.Get<OnlineGameControl>().player);
        Assert.DoesNotContain(first.Host.Warnings.Concat(second.Host.Warnings), w => w.Contains("Room server", StringComparison.Ordinal));
        first.World.Shutdown();
        second.World.Shutdown();
    }

    [Theory]
    [InlineData(RoomAddressSource.Default, true)]
    [InlineData(RoomAddressSource.File, false)]
    [InlineData(RoomAddressSource.Environment, false)]
    [InlineData(RoomAddressSource.Option, false)]
    public void OnlyTheDefaultAddressGetsAServerOfItsOwn(RoomAddressSource source, bool embedded) =>
        Assert.Equal(embedded, EmbeddedRoomServer.For(source) is not null);

    /// <summary>
    /// Text that is no address must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5170", true)]
    [InlineData("http://localhost:5170", true)]
    [InlineData("http://[::1]:5170", true)]
    [InlineData("http://192.0.2.10:5170", false)]
    [InlineData("http://rooms.example:5170", false)]
    [InlineData("not an address", false)]
    public void OnlyAnAddressOnThisMachineGetsAnEmbeddedServer(string address, bool local) =>
        Assert.Equal(local, EmbeddedRoomServer.IsLocal(address));
}
