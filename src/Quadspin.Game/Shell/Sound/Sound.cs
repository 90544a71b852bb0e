using Quadspin.Engine.Audio;

namespace Quadspin.Game.Shell.Sound;

/// <summary>One named sound of the registry: filled in by the scene, its player made by the registry.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume;
    public bool loop;
    public AudioPlayer? source;
}
