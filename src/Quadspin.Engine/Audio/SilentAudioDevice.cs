namespace Quadspin.Engine.Audio;

/// <summary>Used when the machine has no sound device: the game runs on without sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public IAudioVoice CreateVoice(AudioClip clip) => new Voice();

    public void Update() { }

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying => false;
        public void Play(float volume, bool loop) { }
        public void Stop() { }
    }
}
