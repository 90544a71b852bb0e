using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Picking;
using Quadspin.Game.Board;
using Quadspin.Game.Model;

namespace Quadspin.Game.Shell.Marks;

/// <summary>
/// A faint light under the pointer on the cell or quadrant a tap would take now: an empty cell
/// while a ball is to be put, a quadrant while one is to be chosen, and only on this device's move.
/// </summary>
public sealed class HoverMarker : Component
{
    // Scene data.
    public BoardComponent board = null!;
    public GameObject cellGlow = null!;
    public GameObject quadrantGlow = null!;

    /// <summary>When something lies over the board (the pause screen, a question), nothing lights.</summary>
    public Func<bool>? covered;

    protected override void Update()
    {
        BoxHitArea? hit = Under();
        GameObject? cell = null;
        GameObject? quadrant = null;
        if (hit is not null)
        {
            GameModel game = board.model;
            if (game.Phase == Phase.PutBall && hit.GameObject.Tag == "Place" && game.WhyNotPut(Array.IndexOf(board.placeColliders, hit)) is null)
            {
                cell = hit.GameObject;
            }
            else if (game.Phase == Phase.ChooseQuadrant && hit.GameObject.Tag == "Area")
            {
                quadrant = hit.GameObject.Parent;
            }
        }

        Light(cellGlow, cell, -0.3f);
        Light(quadrantGlow, quadrant, -1.4f);
    }

    private BoxHitArea? Under()
    {
        OrthographicCamera? camera = World.MainCamera;
        if (camera is null || !board.LocalToMove || (covered?.Invoke() ?? false))
        {
            return null;
        }

        Vector3 p = camera.ScreenToWorld(World.Pointer.Position);
        return World.PickPoint(new Vector2(p.X, p.Y));
    }

    // Over the target, following it through a turn.
    private static void Light(GameObject glow, GameObject? over, float depth)
    {
        glow.SetActive(over is not null);
        if (over is null)
        {
            return;
        }

        Vector3 at = over.Transform.Position;
        glow.Transform.Position = new Vector3(at.X, at.Y, at.Z + depth);
        glow.Transform.Rotation = over.Transform.Rotation;
    }
}
