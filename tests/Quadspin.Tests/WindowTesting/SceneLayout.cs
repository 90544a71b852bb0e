using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Game.Online;
using Quadspin.Game.Scenes;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;

namespace Quadspin.Tests.WindowTesting;

/// <summary>Where a scene's objects fall on a window of a given size, from the same scene built headless.</summary>
public sealed class SceneLayout
{
    private readonly HeadlessHost host;
    private readonly World world;

    private SceneLayout(HeadlessHost host)
    {
        this.host = host;
        world = host.World;
    }

    public static SceneLayout Of(int scene, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(GameScenes.Create(), width, height);
        // The online scene connects at once: to nothing, rather than to the game's default address.
        RoomLink.Install(host.World, RoomSettings.Defaults with { ServiceAddress = LoopbackPort.SilentAddress() }, embeddedServer: null);
        host.Load(scene).Step();
        return new SceneLayout(host);
    }

    /// <summary>The same scene after its window was given a new size, as a player resizing it would.</summary>
    public SceneLayout Resized(int width, int height)
    {
        world.Screen.Resize(width, height);
        host.Step();
        return this;
    }

    /// <summary>The boxes of the board and the shown texts and controls, as the fit tests see them.</summary>
    public IReadOnlyList<TestKit.ScreenBox> Boxes => TestKit.HudBoxes.Of(world).Apart;

    /// <summary>Whether the named object is a shown on-screen control.</summary>
    public bool IsControl(string name) =>
        world.Find(name) is GameObject o && o.ActiveInHierarchy && o.GetComponent<Quadspin.Engine.Controls.Button>() is not null;

    private OrthographicCamera Camera => world.MainCamera ?? throw new InvalidOperationException("The scene has no camera");

    public float CellPixels => BoardBuilder.CELL * Camera.PixelsPerUnit;

    /// <summary>The window pixel under a named object's centre.</summary>
    public (int X, int Y) Object(string name)
    {
        GameObject o = world.Find(name) ?? throw new InvalidOperationException($"No object {name}");
        return Pixel(o.Transform.Position);
    }

    /// <summary>The window pixel of cell i on the board at rest.</summary>
    public (int X, int Y) Cell(int i) => Pixel(new Vector3(BoardBuilder.CellCentre(i), 0f));

    /// <summary>The window pixel of the middle of quadrant q at rest.</summary>
    public (int X, int Y) Quadrant(int q) => Pixel(new Vector3(BoardBuilder.QuadrantCentre(q), 0f));

    public (int X, int Y) World(Vector2 at) => Pixel(new Vector3(at, 0f));

    /// <summary>A named object's world position in the board's plane.</summary>
    public Vector2 At(string name)
    {
        GameObject o = world.Find(name) ?? throw new InvalidOperationException($"No object {name}");
        return new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
    }

    /// <summary>The same points as exact window coordinates, for pixel checks between pixels.</summary>
    public Vector2 OnScreen(string name) => WorldOnScreen(At(name));

    public Vector2 CellOnScreen(int cell) => WorldOnScreen(BoardBuilder.CellCentre(cell));

    public Vector2 WorldOnScreen(Vector2 at) => Camera.WorldToScreen(new Vector3(at, 0f));

    private (int X, int Y) Pixel(Vector3 at)
    {
        Vector2 p = Camera.WorldToScreen(at);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
