namespace Quadspin.Engine.Audio;

/// <summary>Where sound goes: a real device in the window, a recorder in tests.</summary>
public interface IAudioDevice
{
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once per frame, e.g. to restart looping voices.</summary>
    void Update();
}

/// <summary>One playable instance of a clip.</summary>
public interface IAudioVoice
{
    void Play(float volume, bool loop);
    void Stop();
    bool IsPlaying { get; }
}
