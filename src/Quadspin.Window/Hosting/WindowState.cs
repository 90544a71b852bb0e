using System.Numerics;
using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.Window.Hosting;

/// <summary>
/// The open window as the host keeps track of it: its size passed on to the world's screen, its
/// pixel density, full screen on and off, the title, and the placement handed back to the program
/// when the window closes.
/// </summary>
internal sealed class WindowState(WindowOptions options, HostSetup setup, WindowPlacement windowed)
{
    // The screen's pixel density, as measured when the window opened (above 1 on a Mac's 2x screen).
    private readonly float density = Density();
    // Where the window goes back to out of full screen.
    private WindowPlacement windowed = windowed;
    private string? title;
    private string? shownSceneTitle;
    private bool titleShown;

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Gives the world's screen the window's size when it has changed (a hidden or minimised window keeps the last).</summary>
    public void Follow(World world)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            world.Screen.Resize(width, height);
        }
    }

    /// <summary>Real pixels per unit of the window's size (above 1 on a Mac's 2x screen).</summary>
    public float PixelDensity => density;

    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            windowed = Current(false);
        }

        Raylib.ToggleBorderlessWindowed();
    }

    public void ShowTitle(string? sceneTitle)
    {
        // The same scene title as last frame: nothing to make (a steady frame allocates nothing).
        if (titleShown && ReferenceEquals(sceneTitle, shownSceneTitle))
        {
            return;
        }

        titleShown = true;
        shownSceneTitle = sceneTitle;
        string wanted = string.IsNullOrEmpty(sceneTitle) ? options.Title : $"{options.Title} – {sceneTitle}";
        if (wanted != title)
        {
            title = wanted;
            Raylib.SetWindowTitle(wanted);
        }
    }

    /// <summary>Hands the placement to the program, unless this run was one of a set number of frames.</summary>
    public void Report()
    {
        if (options.Frames is not null || setup.KeepPlacement is null || !Raylib.IsWindowReady())
        {
            return;
        }

        bool full = Fullscreen;
        WindowPlacement place = full ? windowed with { Fullscreen = true } : Current(false);
        setup.KeepPlacement(place);
    }

    private static WindowPlacement Current(bool fullscreen)
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, fullscreen);
    }

    private static float Density()
    {
        int screen = Raylib.GetScreenWidth();
        int render = Raylib.GetRenderWidth();
        return screen > 0 && render > screen ? (float)render / screen : 1f;
    }
}
