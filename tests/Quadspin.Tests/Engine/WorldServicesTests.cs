using Quadspin.Engine.Audio;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Scenes;

namespace Quadspin.Tests.Engine;

public class WorldServicesTests
{
    private static readonly AudioClip Knock = new("knock", "assets/sounds/piece.wav", 0.5f);

    private static AudioPlayer Player(World world)
    {
        AudioPlayer player = world.CreateObject("Speaker").AddComponent<AudioPlayer>();
        player.Clip = Knock;
        return player;
    }

    [Fact]
    public void AWorldBuiltWithoutAnAudioDevicePlaysSilently()
    {
        var world = new World(new SceneRegistry());
        AudioPlayer player = Player(world);

        player.Play();
        world.Step(0.1f);

        Assert.False(player.IsPlaying);
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void TheHeadlessHostHearsWhatItsWorldPlaysForTheClipsLength()
    {
        var host = new HeadlessHost(new SceneRegistry());
        AudioPlayer player = Player(host.World);

        player.Play();
        host.RunSeconds(0.25f);
        Assert.True(player.IsPlaying);
        host.RunSeconds(0.3f);

        Assert.False(player.IsPlaying);
        Assert.Equal(["knock"], host.Played);
    }
}
