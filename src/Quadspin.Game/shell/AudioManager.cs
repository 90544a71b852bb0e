using Quadspin.Engine.Audio;
using Quadspin.Engine.Core;

namespace Quadspin.Shell;

/// <summary>
/// The game's named sounds. The first registry made in a run stays in service across scene
/// loads; any later one removes its own object at once.
/// </summary>
public sealed class AudioManager : Component
{
    // Scene data.
    public Sound[] sounds = [];

    public static AudioManager? instance;

    private bool inService;

    protected override void Awake()
    {
        if (IsLive(instance) || AnotherInService())
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        inService = true;
        GameObject.DontDestroyOnLoad();
        foreach (Sound s in sounds)
        {
            AudioPlayer player = GameObject.AddComponent<AudioPlayer>();
            player.Clip = s.clip;
            player.Volume = s.volume;
            player.Loop = s.loop;
            s.source = player;
        }
    }

    /// <summary>Starts the first sound of that exact name from its beginning; a warning if there is none.</summary>
    public void Play(string name)
    {
        Sound? s = Find(name);
        if (s is null)
        {
            World.Log.Warning("Sound: " + name + " not found");
            return;
        }
        s.source?.Play();
        World.Log.Debug($"sound played {name}");
    }

    public void Stop(string name) => Find(name)?.source?.Stop();

    private Sound? Find(string name)
    {
        foreach (Sound s in sounds)
        {
            if (string.Equals(s.name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }
        return null;
    }

    private bool IsLive(AudioManager? other) =>
        other is not null && !ReferenceEquals(other, this) && !other.GameObject.IsDestroyed && ReferenceEquals(other.World, World);

    // Several engines can run in one process (two games in one test); each keeps its own registry.
    private bool AnotherInService()
    {
        foreach (AudioManager other in World.FindComponents<AudioManager>(includeHidden: true))
        {
            if (!ReferenceEquals(other, this) && other.inService && !other.GameObject.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }
}
