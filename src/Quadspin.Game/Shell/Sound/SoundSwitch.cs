using Quadspin.Engine.Audio;
using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Game.Settings;

namespace Quadspin.Game.Shell.Sound;

/// <summary>
/// Turns every sound off and on again, from its on-screen control or the M key. The choice is
/// kept in the player's preferences, so it holds across scenes and runs.
/// </summary>
public sealed class SoundSwitch : Component
{
    // Scene data: drawn while sound is on, and while it is off.
    public GameObject soundOn = null!;
    public GameObject soundOff = null!;

    public bool Muted => Preferences.For(World).Values.Muted;

    /// <summary>Bound to the on-screen control.</summary>
    public void Toggle()
    {
        Preferences.For(World).Change(v => v with { Muted = !v.Muted });
        World.SoundMuted = Muted;
        if (Muted)
        {
            foreach (AudioPlayer player in World.FindComponents<AudioPlayer>(includeHidden: true))
            {
                player.Stop();
            }
        }
        ShowState();
    }

    protected override void Awake()
    {
        World.SoundMuted = Muted;
        ShowState();
    }

    protected override void Update()
    {
        if (World.Keyboard.WasPressed(Key.M) && !World.Keyboard.TakesText)
        {
            Toggle();
        }
    }

    private void ShowState()
    {
        bool muted = Muted;
        soundOn.SetActive(!muted);
        soundOff.SetActive(muted);
    }
}
