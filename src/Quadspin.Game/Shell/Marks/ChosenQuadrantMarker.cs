using Quadspin.Engine.Core;
using Quadspin.Game.Board;

namespace Quadspin.Game.Shell.Marks;

/// <summary>
/// Outlines the quadrant the player has chosen while the turn buttons wait for a direction, so
/// the player sees which quadrant the arrows will turn.
/// </summary>
public sealed class ChosenQuadrantMarker : Component
{
    // Scene data.
    public BoardComponent board = null!;
    public GameObject outline = null!;

    protected override void Update()
    {
        int q = board.model.Phase == Model.Phase.ChooseDirection ? board.model.ChosenQuadrant : -1;
        GameObject? chosen = q >= 0 && q < board.areas.Length ? board.areas[q].Parent : null;
        bool choosingDirection = chosen is not null;
        outline.SetActive(choosingDirection);
        if (!choosingDirection)
        {
            return;
        }

        outline.Transform.Position = chosen!.Transform.Position + new System.Numerics.Vector3(0f, 0f, -1.5f);
        outline.Transform.Rotation = chosen.Transform.Rotation;
    }
}
