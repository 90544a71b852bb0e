using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Maths;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;
using Quadspin.Window.Drawing;
using Quadspin.Window.Drawing.Cache;

namespace Quadspin.Tests.Hosting;

/// <summary>
/// Where the cache counts two shapes apart, free to be drawn in either order: the board's own
/// shapes, with a quadrant out and turned as a turn takes it, or at rest. Apart only where no pixel
/// of one can be a pixel of the other, soft edges included; a text, whose letters only the font
/// knows, never.
/// </summary>
public sealed class FootprintTests
{
    public static TheoryData<string, float, bool, string, string, bool> Cases() => new()
    {
        // what, quadrant 0's turn in degrees, whether it is out, one shape, the other, apart
        { "the plates at rest", 0f, false, "Places0", "Places1", true },
        { "a shadow at rest and the plate below it, their soft edges meeting", 0f, false, "Places0 shadow", "Places2", false },
        { "an eighth round and out: the rounded corner clear of the next plate", 45f, true, "Places0", "Places1", true },
        { "an eighth round and out: the shadow's corner clear of the plate below", 45f, true, "Places0 shadow", "Places2", true },
        { "an eighth round and out: a hole of the next quadrant", 45f, true, "Places0", "3", true },
        { "an eighth round in place: over the next plate", 45f, false, "Places0", "Places1", false },
        { "a plate and a hole on it", 0f, false, "Places0", "0", false },
        { "a text", 0f, false, "Hint", "Places3", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_count_apart_only_where_they_share_no_pixel(string what, float turn, bool lifted, string one, string other, bool apart)
    {
        var driver = new GameDriver(SceneIndex.LOCAL);
        driver.Step();
        Transform quadrant = driver.Object("Places0").Transform;
        if (lifted)
        {
            quadrant.Position += new Vector3(-1f, 1f, 0f);
        }
        quadrant.Rotation = VectorMath.FromEuler(new Vector3(0f, 0f, turn));
        var camera = (OrthographicCamera)driver.World.MainCamera!;

        Assert.True(Of(driver, one, camera).Apart(Of(driver, other, camera)) == apart, $"{what}: {(apart ? "not apart" : "apart")}");
        Assert.True(Of(driver, other, camera).Apart(Of(driver, one, camera)) == apart, $"{what}, the other way round");
    }

    private static Footprint Of(GameDriver driver, string name, OrthographicCamera camera)
    {
        Renderer r = driver.Object(name).GetComponent<Renderer>()!;
        return Footprint.Of(r, ShapeFrame.Of(r, camera, 1f));
    }
}
