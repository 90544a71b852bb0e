using Raylib_cs;

namespace Quadspin.Window.Hosting;

internal static class ScreenCapture
{
    /// <summary>
    /// Saves what has been drawn this frame as a PNG. Call before the frame is shown: the drawing
    /// still waiting in raylib's batch is put on screen first, and the back buffer is still whole.
    /// </summary>
    public static bool SavePng(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
