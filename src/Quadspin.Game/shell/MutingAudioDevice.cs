using Quadspin.Engine.Audio;

namespace Quadspin.Shell;

/// <summary>Passes sound on to the real device, except while the player has turned sound off.</summary>
public sealed class MutingAudioDevice(IAudioDevice inner, Func<bool> muted) : IAudioDevice
{
    public IAudioDevice Inner => inner;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(inner.CreateVoice(clip), muted);

    public void Update() => inner.Update();

    private sealed class Voice(IAudioVoice inner, Func<bool> muted) : IAudioVoice
    {
        public bool IsPlaying => inner.IsPlaying;

        public void Play(float volume, bool loop)
        {
            if (!muted())
            {
                inner.Play(volume, loop);
            }
        }

        public void Stop() => inner.Stop();
    }
}
