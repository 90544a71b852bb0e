using Quadspin.Engine.Animation;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Randomness;
using Quadspin.Shell;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

public class ShellTests
{
    private sealed class FixedFloat(float value) : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => value;
    }

    [Theory]
    // screen width, height, orthographic size
    [InlineData(1080, 1920, 13.6533f)]
    [InlineData(1920, 1080, 4.32f)]
    [InlineData(1000, 1000, 7.68f)]
    [InlineData(540, 960, 13.6533f)]
    public void TheCameraShowsTheSameWidthOnEveryScreen(int width, int height, float size)
    {
        foreach (int scene in new[] { SceneIndex.MAIN_MENU, SceneIndex.LOCAL })
        {
            var driver = new GameDriver(scene, width: width, height: height);
            OrthographicCamera camera = driver.World.MainCamera!;
            Assert.Equal(size, camera.OrthographicSize, 3);
            Assert.Equal(15.36f, camera.ViewWidth, 3);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    public void TheMenuAnimationStartsWhereTheDrawSays(float r)
    {
        var driver = new GameDriver(SceneIndex.MAIN_MENU, new FixedFloat(r));
        Animator animator = driver.Get<MainMenuAnim>().GameObject.GetComponent<Animator>()!;
        Assert.Equal(MainMenuAnim.STATE, animator.CurrentState!.Name);
        // One frame has been played since the start.
        Assert.InRange(animator.NormalizedTime, r == 1f ? 0f : r, r + 0.01f);
    }

    [Fact]
    public void TheMenuOpensTheLocalGameAndSoundsSurviveTheWayThereAndBack()
    {
        var driver = new GameDriver(SceneIndex.MAIN_MENU);
        AudioManager registry = driver.Get<AudioManager>();
        driver.Press("Local Button");
        Assert.Equal(SceneIndex.LOCAL, driver.World.CurrentScene);
        driver.Step();
        driver.Move(0, 1, true);
        driver.Get<SceneControl>().MainMenu();
        driver.Step();
        Assert.Equal(SceneIndex.MAIN_MENU, driver.World.CurrentScene);
        Assert.Same(registry, driver.Get<AudioManager>());
        Assert.Equal(["Piece", "Turn"], driver.Played);
    }
}
