using Quadspin.Window;
using Quadspin.Window.Drawing;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// Which drawer a window takes: the picture cache where the GL renderer draws in software, the
/// plain drawer on a graphics card or when the renderer cannot be told, and either when asked,
/// whatever the renderer; the log's line names the drawer, why, and the renderer.
/// </summary>
public sealed class DrawerChoiceTests
{
    private const string LLVMPIPE = "llvmpipe (LLVM 15.0.6, 256 bits)";

    public static TheoryData<DrawingMode, string?, bool, string> Cases() => new()
    {
        // asked, GL renderer, cached, the log line's start
        { DrawingMode.Auto, LLVMPIPE, true, "Drawing cached, since the renderer draws in software" },
        { DrawingMode.Auto, "softpipe", true, "Drawing cached, since the renderer draws in software" },
        { DrawingMode.Auto, "Google SwiftShader", true, "Drawing cached, since the renderer draws in software" },
        { DrawingMode.Auto, "Apple Software Renderer", true, "Drawing cached, since the renderer draws in software" },
        { DrawingMode.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false, "Drawing plain, since the renderer is no software one" },
        { DrawingMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, "Drawing plain, since the renderer is no software one" },
        { DrawingMode.Auto, null, false, "Drawing plain, since the renderer is no software one" },
        { DrawingMode.Plain, LLVMPIPE, false, "Drawing plain, as asked" },
        { DrawingMode.Cached, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, "Drawing cached, as asked" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cache_draws_where_the_renderer_is_software_or_where_it_is_asked_for(DrawingMode asked, string? renderer, bool cached, string start)
    {
        var choice = DrawerChoice.Of(asked, renderer);

        Assert.Equal(cached, choice.Cached);
        Assert.StartsWith(start, choice.Why, StringComparison.Ordinal);
        Assert.Contains(renderer ?? "could not be read", choice.Why, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', choice.Why);
    }
}
