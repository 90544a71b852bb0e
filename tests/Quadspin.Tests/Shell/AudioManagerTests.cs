using Quadspin.Engine.Audio;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Scenes;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Game.Shell.Sound;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

public class AudioManagerTests
{
    private static readonly AudioClip Knock = new("knock", "knock.wav", 0.2f);
    private static readonly AudioClip Hum = new("hum", "hum.wav", 0.2f);

    private static void Registry(World w, string objectName, params Sound[] sounds) =>
        w.CreateObject(objectName).AddComponent<AudioManager>().sounds = sounds;

    private static Sound Entry(string name, AudioClip clip, bool loop = false) =>
        new() { name = name, clip = clip, volume = 0.5f, loop = loop };

    [Theory]
    [InlineData("piece")]
    [InlineData("PIECE")]
    [InlineData("Piece ")]
    [InlineData("Ball")]
    public void AnUnknownNameOrAnotherLetterCaseIsWarnedAndPlaysNothing(string name)
    {
        var driver = new GameDriver(SceneIndex.LOCAL);
        driver.Get<AudioManager>().Play(name);
        Assert.Empty(driver.Played);
        Assert.Equal(["Sound: " + name + " not found"], driver.Host.Warnings);
    }

    [Fact]
    public void TheFirstRegistrySurvivesSceneLoadsThatBringTheirOwn()
    {
        var driver = new GameDriver(SceneIndex.LOCAL);
        AudioManager first = driver.Get<AudioManager>();
        driver.World.LoadScene(SceneIndex.MAIN_MENU);
        driver.Step();
        driver.World.LoadScene(SceneIndex.LOCAL);
        driver.Step();

        AudioManager only = Assert.Single(driver.World.FindComponents<AudioManager>(includeHidden: true));
        Assert.Same(first, only);
        driver.TapCell(3);
        Assert.Equal(["Piece"], driver.Played);
    }

    [Fact]
    public void ASecondRegistryInTheSameSceneRemovesItselfAndItsEntriesAreNeverUsed()
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, w =>
        {
            Registry(w, "first", Entry("Piece", Knock));
            Registry(w, "second", Entry("Piece", Hum), Entry("Turn", Hum));
        }));
        host.Load(0);
        host.Step();
        Assert.Null(host.World.Find("second"));
        AudioManager registry = host.World.FindComponent<AudioManager>()!;
        registry.Play("Piece");
        registry.Play("Turn");
        Assert.Equal(["knock"], host.Played);
        Assert.Equal(["Sound: Turn not found"], host.Warnings);
    }

    [Fact]
    public void PlayRestartsOneVoiceAndLoopingKeepsSoundingUntilStopped()
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, w =>
            Registry(w, "sounds", Entry("Piece", Knock), Entry("Piece", Hum), Entry("Hum", Hum, loop: true))));
        host.Load(0);
        AudioManager registry = host.World.FindComponent<AudioManager>()!;
        Sound piece = registry.sounds[0];
        Sound hum = registry.sounds[2];

        registry.Play("Piece");
        host.Step(3);
        registry.Play("Piece");
        registry.Play("Hum");
        Assert.Equal(["knock", "knock", "hum"], host.Played);
        Assert.True(piece.source!.IsPlaying);

        host.RunSeconds(1f);
        Assert.False(piece.source.IsPlaying);
        Assert.True(hum.source!.IsPlaying);
        registry.Stop("Hum");
        Assert.False(hum.source.IsPlaying);
        registry.Stop("nothing by this name");
    }

    [Fact]
    public void AnEmptyRegistryWarnsForEveryName()
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, w => Registry(w, "sounds")));
        host.Load(0);
        AudioManager registry = host.World.FindComponent<AudioManager>()!;
        foreach (string name in new[] { "Piece", "Turn", "Over" })
        {
            registry.Play(name);
        }

        Assert.Equal(["Sound: Piece not found", "Sound: Turn not found", "Sound: Over not found"], host.Warnings);
    }

    [Fact]
    public void TheGameShipsItsThreeSounds()
    {
        foreach (AudioClip clip in new[] { SceneCommon.Piece, SceneCommon.Turn, SceneCommon.Over })
        {
            string path = Path.Combine(AppContext.BaseDirectory, clip.Path);
            Assert.True(File.Exists(path), path);
            Assert.True(new FileInfo(path).Length > 4000, path);
        }
    }
}
