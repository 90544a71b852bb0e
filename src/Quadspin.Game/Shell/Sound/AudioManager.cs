using Quadspin.Engine.Audio;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Sound;

/// <summary>
/// The game's named sounds. The first registry made in a run stays in service across scene
/// loads; any later one removes its own object at once.
/// </summary>
public sealed class AudioManager : Component
{
    // Scene data.
    public Sound[] sounds = [];

    private bool inService;

    protected override void Awake()
    {
        if (AnotherInService())
        {
            GameObject.Destroy();
            return;
        }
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

    // Each engine keeps its own registry, so several can run in one process (two games in one test).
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
