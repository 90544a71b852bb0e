using Quadspin.Engine.Audio;
using Quadspin.Engine.Logging;
using Raylib_cs;

namespace Quadspin.Window.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip file is loaded once; every voice is an alias of
/// it, so the same clip can sound twice at once. A clip that cannot be loaded stays silent with
/// one warning.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Sound?> clips = new();
    private readonly List<Voice> voices = new();
    private readonly Log log;

    private RaylibAudioDevice(Log log) => this.log = log;

    /// <summary>Opens the machine's sound device, or gives a silent one (with one warning) when there is none.</summary>
    public static IAudioDevice Open(Log log)
    {
        if (!Hosting.SystemLibraries.HasSound)
        {
            log.Warning("No sound library (libasound.so.2) is installed; playing without sound");
            return new SilentAudioDevice();
        }

        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice(log);
        }

        log.Warning("No sound device could be opened; playing without sound");
        return new SilentAudioDevice();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (Load(clip) is not Sound source)
        {
            return new SilentAudioDevice().CreateVoice(clip);
        }

        var voice = new Voice(Raylib.LoadSoundAlias(source));
        voices.Add(voice);
        return voice;
    }

    /// <summary>Restarts looping voices that have come to their end.</summary>
    public void Update()
    {
        foreach (Voice v in voices)
        {
            v.KeepLooping();
        }
    }

    public void Dispose()
    {
        foreach (Voice v in voices)
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }

        voices.Clear();
        foreach (Sound? s in clips.Values)
        {
            if (s is Sound sound)
            {
                Raylib.UnloadSound(sound);
            }
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? Load(AudioClip clip)
    {
        string path = Path.IsPathRooted(clip.Path) ? clip.Path : Path.Combine(AppContext.BaseDirectory, clip.Path);
        if (clips.TryGetValue(path, out Sound? known))
        {
            return known;
        }

        Sound? loaded = null;
        if (File.Exists(path))
        {
            Sound s = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(s))
            {
                loaded = s;
            }
        }
        if (loaded is null)
        {
            log.Warning($"Sound {clip.Name} could not be loaded from {path}; it stays silent");
        }

        clips[path] = loaded;
        return loaded;
    }

    private sealed class Voice(Sound sound) : IAudioVoice
    {
        private bool looping;

        public Sound Sound { get; } = sound;

        public bool IsPlaying => looping || Raylib.IsSoundPlaying(Sound);

        public void Play(float volume, bool loop)
        {
            looping = loop;
            Raylib.SetSoundVolume(Sound, volume);
            Raylib.PlaySound(Sound);
        }

        public void Stop()
        {
            looping = false;
            Raylib.StopSound(Sound);
        }

        public void KeepLooping()
        {
            if (looping && !Raylib.IsSoundPlaying(Sound))
            {
                Raylib.PlaySound(Sound);
            }
        }
    }
}
