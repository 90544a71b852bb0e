/*
 * Checks which hit area the world returns for a point, depending on visibility, rotation, depth
 * and offset. Area places a box in the world, and Pick reduces the answer to the object's name, or
 * null when nothing is hit.
 */
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Picking;
using Quadspin.Engine.Scenes;

namespace Quadspin.Tests.Engine;

public class PickingTests
{
    private readonly World world = new(new SceneRegistry());

    private BoxHitArea Area(string name, float x, float y, float z, float w = 2f, float h = 2f, float angle = 0f)
    {
        GameObject o = world.CreateObject(name);
        o.Transform.Position = new Vector3(x, y, z);
        o.Transform.EulerAngles = new Vector3(0f, 0f, angle);
        BoxHitArea a = o.AddComponent<BoxHitArea>();
        a.Size = new Vector2(w, h);
        return a;
    }

    private string? Pick(float x, float y) => world.PickPoint(new Vector2(x, y))?.GameObject.Name;

    [Fact]
    public void DisabledAndHiddenAreasAreNeverPicked()
    {
        BoxHitArea a = Area("a", 0f, 0f, 0f);
        Assert.Equal("a", Pick(0.5f, 0.5f));
        // The area is first switched off by itself, then through its object, and last through a
        // parent; each must be enough to stop the pick.
        a.Enabled = false;
        Assert.Null(Pick(0.5f, 0.5f));
        a.Enabled = true;
        a.GameObject.SetActive(false);
        Assert.Null(Pick(0.5f, 0.5f));

        // Hidden through a parent counts as hidden.
        a.GameObject.SetActive(true);
        GameObject parent = world.CreateObject("parent");
        a.GameObject.SetParent(parent);
        parent.SetActive(false);
        Assert.Null(Pick(0.5f, 0.5f));
    }

    [Fact]
    public void RotationIsTakenIntoAccount()
    {
        // A long thin box turned by 90 degrees stands upright.
        Area("bar", 0f, 0f, 0f, w: 4f, h: 0.5f, angle: 90f);
        // After the turn the bar reaches 2 units up but only 0.25 sideways, so 1.8 hits above and
        // misses beside.
        Assert.Equal("bar", Pick(0f, 1.8f));
        Assert.Null(Pick(1.8f, 0f));
    }

    [Fact]
    public void NearestTheViewerWinsAndTiesGoToTheLastMade()
    {
        Area("far", 0f, 0f, 0f);
        // A smaller z is nearer the viewer, so -2 wins over 0.
        Area("near", 0f, 0f, -2f);
        Area("beside", 3f, 0f, 0f);
        Assert.Equal("near", Pick(0.2f, 0.2f));
        Assert.Equal("beside", Pick(3f, 0f));

        // Same place and same depth as the one before, so only the order of creation can decide.
        Area("beside again", 3f, 0f, 0f);
        Assert.Equal("beside again", Pick(3f, 0f));
    }

    [Fact]
    public void OffsetMovesTheBox()
    {
        BoxHitArea a = Area("a", 0f, 0f, 0f, w: 1f, h: 1f);
        // The box now covers x from 4.5 to 5.5, while its object stays at the origin.
        a.Offset = new Vector2(5f, 0f);
        Assert.Null(Pick(0f, 0f));
        Assert.Equal("a", Pick(5.2f, 0f));
    }
}
