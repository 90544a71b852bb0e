using Quadspin.Engine.Audio;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Game.Shell.Layout;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Game.Shell.Sound;

namespace Quadspin.Game.Scenes;

/// <summary>What every scene carries: the sound registry, the fitted main camera and the navigation entries.</summary>
internal static class SceneCommon
{
    public static readonly AudioClip Piece = new("Piece", "assets/sounds/piece.wav", 0.12f);
    public static readonly AudioClip Turn = new("Turn", "assets/sounds/turn.wav", 0.55f);
    public static readonly AudioClip Over = new("Over", "assets/sounds/over.wav", 1.4f);

    /// <summary>Builds the registry, the camera and a <see cref="SceneControl"/>, which it returns.</summary>
    public static SceneControl Build(World world)
    {
        GameObject sound = world.CreateObject("Audio");
        sound.AddComponent<AudioManager>().sounds =
        [
            new Sound { name = "Piece", clip = Piece, volume = 0.9f },
            new Sound { name = "Turn", clip = Turn, volume = 0.7f },
            new Sound { name = "Over", clip = Over, volume = 0.8f },
        ];

        GameObject camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -20f);
        camera.AddComponent<OrthographicCamera>().Background = Palette.Background;
        camera.AddComponent<CameraFitter>();
        camera.AddComponent<TextFloor>();

        return world.CreateObject("Scene Control").AddComponent<SceneControl>();
    }

    /// <summary>
    /// The registry that plays the scene's sounds: the one surviving from an earlier scene, or else
    /// the one this scene made. Asked after <see cref="Build"/>.
    /// </summary>
    public static AudioManager SoundsInService(World world) =>
        world.FindComponent<AudioManager>() ?? throw new InvalidOperationException("The scene has no sound registry.");
}
