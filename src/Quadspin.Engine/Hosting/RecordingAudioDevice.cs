using Quadspin.Engine.Audio;

namespace Quadspin.Engine.Hosting;

internal readonly record struct PlayedSound(string Clip, double Time, float Volume, bool Loop);

/// <summary>
/// The headless host's audio device: plays nothing aloud but records each play, and keeps a voice
/// "sounding" for its clip's length (or until stopped, when looping) by the game's clock.
/// </summary>
internal sealed class RecordingAudioDevice(Func<double> clock) : IAudioDevice
{
    private readonly List<PlayedSound> played = new();

    public IReadOnlyList<PlayedSound> Played => played;

    public IEnumerable<string> PlayedNames => played.Select(p => p.Clip);

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    public void Update() { }

    public void Clear() => played.Clear();

    private sealed class Voice(RecordingAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private double startedAt = double.NaN;
        private bool looping;

        public bool IsPlaying =>
            !double.IsNaN(startedAt) && (looping || device.ClockTime - startedAt < clip.Length);

        public void Play(float volume, bool loop)
        {
            startedAt = device.ClockTime;
            looping = loop;
            device.played.Add(new PlayedSound(clip.Name, startedAt, volume, loop));
        }

        public void Stop() => startedAt = double.NaN;
    }

    private double ClockTime => clock();
}
