using Quadspin.Engine.Animation;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Randomness;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Game.Shell.Sound;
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
    // Screen width and height, orthographic size, view width. Where the width limits (every
    // portrait shape at least as narrow as 9 : 16) the view is 15.36 wide; where the height
    // limits, the whole height of the layout is shown and the view grows wider. A landscape
    // view is at least the layout's 24.4 across and 13.7 high, a 16 : 9 screen exactly that.
    [InlineData(1080, 1920, 13.6533f, 15.36f)]
    [InlineData(540, 960, 13.6533f, 15.36f)]
    [InlineData(360, 1000, 21.3333f, 15.36f)]
    [InlineData(600, 800, 13.6533f, 20.48f)]
    [InlineData(1000, 1000, 12.2f, 24.4f)]
    [InlineData(800, 600, 9.15f, 24.4f)]
    [InlineData(1920, 1080, 6.8624f, 24.4f)]
    [InlineData(2560, 1080, 6.85f, 32.4741f)]
    public void TheCameraFitsTheWidthOrTheHeightWhicheverLimits(int width, int height, float size, float viewWidth)
    {
        foreach (int scene in new[] { SceneIndex.MAIN_MENU, SceneIndex.LOCAL })
        {
            var driver = new GameDriver(scene, width: width, height: height);
            OrthographicCamera camera = driver.World.MainCamera!;
            Assert.Equal(size, camera.OrthographicSize, 3);
            Assert.Equal(viewWidth, camera.ViewWidth, 3);
        }
    }

    [Fact]
    public void TheCameraFitsAgainWhenTheScreenChangesSize()
    {
        var driver = new GameDriver(SceneIndex.LOCAL, width: 540, height: 960);
        OrthographicCamera camera = driver.World.MainCamera!;
        driver.World.Screen.Resize(1920, 1080);
        driver.Step();
        Assert.Equal(6.8624f, camera.OrthographicSize, 3);
        Assert.True(camera.Transform.Position.X > 0f, "a landscape view looks at the board and the column beside it");
        driver.World.Screen.Resize(540, 960);
        driver.Step();
        Assert.Equal(13.6533f, camera.OrthographicSize, 3);
        Assert.Equal(0f, camera.Transform.Position.X, 3);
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
