using System.Runtime.ExceptionServices;
using Quadspin.Engine.Audio;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Scenes;
using Quadspin.Window.Audio;

namespace Quadspin.Window.Hosting;

/// <summary>
/// The world with its sound device and first scene, made on another thread while the window
/// opens: none of it needs the window, and opening it keeps the main thread waiting on the
/// window system for longer than all of this takes.
/// </summary>
internal sealed class WorldStart
{
    private readonly ExceptionDispatchInfo? failure;

    private WorldStart(IAudioDevice audio, World world, ExceptionDispatchInfo? failure)
    {
        Audio = audio;
        World = world;
        this.failure = failure;
    }

    public IAudioDevice Audio { get; }
    public World World { get; }

    /// <summary>
    /// Opens the sound device, makes the world at the size the window is expected to open at (worked
    /// out on that thread, as it waits for the last placement to be read), lets
    /// <paramref name="configure"/> see it and loads the scene. An error in either is kept
    /// for <see cref="ThrowIfFailed"/>, so that it ends the game where the main thread runs it.
    /// </summary>
    public static Task<WorldStart> Begin(SceneRegistry scenes, int scene, Func<Screen> screen, Log log, Action<World>? configure) =>
        Task.Run(() =>
        {
            IAudioDevice audio = RaylibAudioDevice.Open(log);
            var world = new World(scenes, audio, screen(), log: log);
            try
            {
                configure?.Invoke(world);
                world.LoadScene(scene);
                return new WorldStart(audio, world, null);
            }
            catch (Exception e)
            {
                return new WorldStart(audio, world, ExceptionDispatchInfo.Capture(e));
            }
        });

    /// <summary>Throws, on the calling thread, the error that stopped the world being made.</summary>
    public void ThrowIfFailed() => failure?.Throw();

    /// <summary>Shuts the world down and closes the sound device.</summary>
    public void Close()
    {
        World.Shutdown();
        (Audio as IDisposable)?.Dispose();
    }
}
