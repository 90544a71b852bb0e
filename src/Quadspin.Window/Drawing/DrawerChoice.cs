namespace Quadspin.Window.Drawing;

/// <summary>
/// Which drawer a window draws with, and why, in the one line the log keeps of it. The picture
/// cache pays only where the renderer draws in software, paying for every pixel of every shape;
/// a graphics card draws the whole scene sooner than the cache copies its pictures about.
/// </summary>
internal readonly record struct DrawerChoice(bool Cached, string Why)
{
    // What software renderers call themselves: Mesa's two, the one browsers and emulators ship, and the rest by their word for it.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "SwiftShader", "Software"];

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && Array.Exists(SoftwareNames, n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The drawer for <paramref name="asked"/> on the GL renderer named <paramref name="renderer"/> (null when it could not be read).</summary>
    public static DrawerChoice Of(DrawingMode asked, string? renderer)
    {
        string gl = renderer is null ? "the GL renderer could not be read" : $"GL renderer \"{renderer}\"";
        return asked switch
        {
            DrawingMode.Plain => new(false, $"Drawing plain, as asked ({gl})"),
            DrawingMode.Cached => new(true, $"Drawing cached, as asked ({gl})"),
            _ when IsSoftware(renderer) => new(true, $"Drawing cached, since the renderer draws in software ({gl})"),
            _ => new(false, $"Drawing plain, since the renderer is no software one ({gl})"),
        };
    }
}
