using Quadspin.Desktop;
using Quadspin.Window;
using Quadspin.Window.Hosting;

namespace Quadspin.Tests.Hosting;

/// <summary>The window's first size fits the screen it opens on; its remembered place is kept safely.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-place-").FullName;

    public static TheoryData<int, int, float, int, int> Monitors => new()
    {
        // Room enough: the portrait default as it is.
        { 1920, 1080, 1f, 540, 960 },
        { 2560, 1440, 1f, 540, 960 },
        // A laptop's small screen: scaled down, keeping its shape, with room for panels and frame.
        { 1366, 768, 1f, 389, 691 },
        // A 2x screen counts twice the pixels, still within the screen.
        { 3840, 2160, 2f, 1080, 1920 },
        { 2880, 1800, 2f, 911, 1620 },
    };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void TheFirstSizeFitsTheMonitor(int monitorWidth, int monitorHeight, float scale, int width, int height)
    {
        Assert.Equal((width, height), WindowOpener.Fitted(monitorWidth, monitorHeight, scale));
    }

    [Fact]
    public void APlacementWrittenIsReadBack()
    {
        string path = Path.Combine(folder, "config", "window.json");
        var placement = new WindowPlacement(800, 600, -200, 40, true);
        Assert.Null(WindowPlacementFile.Write(path, placement));
        Assert.Equal(placement, WindowPlacementFile.Read(path));
        Assert.Equal(["window.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"width\": 800}")]
    [InlineData("{\"width\": 0, \"height\": 600, \"x\": 0, \"y\": 0, \"fullscreen\": false}")]
    [InlineData("{\"width\": 800, \"height\": 99999999, \"x\": 0, \"y\": 0, \"fullscreen\": false}")]
    [InlineData("{\"width\": \"wide\", \"height\": 600}")]
    public void ADamagedOrUnlikelyFileIsNotUsed(string contents)
    {
        string path = Path.Combine(folder, "window.json");
        File.WriteAllText(path, contents);
        Assert.Null(WindowPlacementFile.Read(path));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
