/*
 * Plays the clip through a device voice that is made on the first Play and reused until the clip
 * changes.
 */
using Quadspin.Engine.Core;

namespace Quadspin.Engine.Audio;

/// <summary>Plays one clip at a volume, once or looping. Playing again restarts it from the beginning.</summary>
public sealed class AudioPlayer : Component
{
    private IAudioVoice? voice;
    private AudioClip? clip;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            // Clips are records compared by value, so assigning an equal one leaves the sound
            // playing.
            if (clip == value)
            {
                return;
            }

            voice?.Stop();
            voice = null;
            clip = value;
        }
    }

    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    public void Play()
    {
        if (clip is null || World.SoundMuted)
        {
            return;
        }

        voice ??= World.Audio.CreateVoice(clip);
        // Stopping first makes a reused voice start again.
        voice.Stop();
        // Volume and Loop are read here, so later changes wait for the next Play.
        voice.Play(Math.Clamp(Volume, 0f, 1f), Loop);
    }

    public void Stop() => voice?.Stop();

    protected override void OnDestroy() => voice?.Stop();
}
