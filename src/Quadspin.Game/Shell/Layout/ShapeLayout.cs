using System.Numerics;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Layout;

/// <summary>
/// Puts a scene's texts and controls where the screen's shape wants them: once the scene is
/// built, and again whenever the screen changes size. Children move with their object.
/// </summary>
public sealed class ShapeLayout : Component
{
    private readonly List<(GameObject Item, Vector2 Portrait, Vector2 Landscape)> places = new();
    private readonly List<(GameObject Item, Vector2 Inset)> cornered = new();
    private int laidOutVersion = -1;

    /// <summary>Where an object stands in each shape; its depth is kept.</summary>
    public void Place(GameObject item, Vector2 portrait, Vector2 landscape) => places.Add((item, portrait, landscape));

    /// <summary>An object kept at a distance from the top-right corner of what the camera shows, in every shape.</summary>
    public void PlaceInCorner(GameObject item, Vector2 fromTopRight) => cornered.Add((item, fromTopRight));

    public bool Landscape => ScreenShape.IsLandscape(World.Screen);

    protected override void Awake() => LayOutAndFloor();

    protected override void Update()
    {
        if (World.Screen.Version != laidOutVersion)
        {
            LayOutAndFloor();
            World.Log.Debug(FormattableString.Invariant($"laid out for {World.Screen.Width}x{World.Screen.Height}"));
        }
    }

    // A panel that grows on a small window grows from where the shape puts it.
    private void LayOutAndFloor()
    {
        LayOut();
        World.MainCamera?.GameObject.GetComponent<TextFloor>()?.Refresh();
    }

    private void LayOut()
    {
        laidOutVersion = World.Screen.Version;
        bool landscape = Landscape;
        foreach ((GameObject item, Vector2 portrait, Vector2 side) in places)
        {
            if (item.IsDestroyed)
            {
                continue;
            }

            Vector2 at = landscape ? side : portrait;
            item.Transform.Position = new Vector3(at, item.Transform.Position.Z);
        }

        Engine.Camera.OrthographicCamera? camera = World.MainCamera;
        if (camera is null || World.Screen.Height <= 0)
        {
            return;
        }

        // The camera is fitted before the layout runs, in the same frame.
        float halfHeight = camera.OrthographicSize;
        float halfWidth = halfHeight * World.Screen.Width / World.Screen.Height;
        Vector3 centre = camera.Transform.Position;
        foreach ((GameObject item, Vector2 inset) in cornered)
        {
            if (!item.IsDestroyed)
            {
                item.Transform.Position = new Vector3(centre.X + halfWidth - inset.X, centre.Y + halfHeight - inset.Y, item.Transform.Position.Z);
            }
        }
    }
}
