using System.Runtime.ExceptionServices;
using Quadspin.Engine.Audio;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Scenes;
using Quadspin.Window.Audio;
using Quadspin.Window.Drawing;
using Quadspin.Window.Text;

namespace Quadspin.Window.Hosting;

/// <summary>
/// The world with its sound device and first scene, and the fonts of the scene's first frame
/// rasterised, made on another thread while the window opens: none of it needs the window, and
/// opening it keeps the main thread waiting on the window system for longer than all of this takes.
/// </summary>
internal sealed class WorldStart
{
    private readonly ExceptionDispatchInfo? failure;

    private WorldStart(IAudioDevice audio, World world, FontCache fonts, ExceptionDispatchInfo? failure)
    {
        Audio = audio;
        World = world;
        Fonts = fonts;
        this.failure = failure;
    }

    public IAudioDevice Audio { get; }
    public World World { get; }

    /// <summary>The font cache for drawing the world, the first frame's fonts rasterised in it; let go of in <see cref="Close"/>.</summary>
    public FontCache Fonts { get; }

    /// <summary>
    /// Opens the sound device, makes the world at the size the window is expected to open at (worked
    /// out on that thread, as it waits for the last placement to be read), lets
    /// <paramref name="configure"/> see it, loads the scene and rasterises the fonts its texts are
    /// drawn with at that size (at one drawing pixel to a window pixel). An error in either is kept
    /// for <see cref="ThrowIfFailed"/>, so that it ends the game where the main thread runs it.
    /// </summary>
    public static Task<WorldStart> Begin(SceneRegistry scenes, int scene, Func<Screen> screen, Log log, Action<World>? configure) =>
        Task.Run(() =>
        {
            IAudioDevice audio = RaylibAudioDevice.Open(log);
            var world = new World(scenes, audio, screen(), log: log) { Clipboard = new SystemClipboard() };
            var fonts = new FontCache(log);
            try
            {
                configure?.Invoke(world);
                world.LoadScene(scene);
                fonts.Prepare(RunPainter.TextsOf(world, pixelScale: 1f));
                return new WorldStart(audio, world, fonts, null);
            }
            catch (Exception e)
            {
                return new WorldStart(audio, world, fonts, ExceptionDispatchInfo.Capture(e));
            }
        });

    /// <summary>Throws, on the calling thread, the error that stopped the world being made.</summary>
    public void ThrowIfFailed() => failure?.Throw();

    /// <summary>Shuts the world down, closes the sound device and lets go of the fonts (while the window, if any, is still open).</summary>
    public void Close()
    {
        World.Shutdown();
        (Audio as IDisposable)?.Dispose();
        Fonts.Dispose();
    }
}
