using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Picking;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Board;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Scenes;

/// <summary>
/// Builds the board shared by the three game scenes, centred on the world origin: four quadrant
/// plates "Places0" to "Places3", nine place targets under each (tagged "Place", named by cell,
/// at depth 0), one area target per quadrant (tagged "Area") and the two ball templates.
/// </summary>
internal static class BoardBuilder
{
    // Sized so that a quadrant, lifted and at its widest mid-turn, still fits the 15.36-wide view.
    public const float CELL = 1.7f;
    public const float PLATE = 3f * CELL + 0.3f;
    public const float QUADRANT_OFFSET = PLATE / 2f + 0.15f;
    public const float AREA_DEPTH = -2f;

    /// <summary>The board's frame round the four plates, and its corner.</summary>
    public const float FRAME = 2f * PLATE + 0.9f;
    public const float FRAME_CORNER = 0.6f;
    public const float FRAME_EDGE = 0.1f;

    /// <summary>How near a card over the board (the colour choice, a friend's game) is drawn.</summary>
    public const float CARD_DEPTH = -4f;

    /// <summary>Where a quadrant's shadow falls from it, in world units.</summary>
    public static readonly Vector2 ShadowOffset = new(0.18f, -0.24f);

    public static Vector2 QuadrantCentre(int q) =>
        new(q % 2 == 0 ? -QUADRANT_OFFSET : QUADRANT_OFFSET, q < 2 ? QUADRANT_OFFSET : -QUADRANT_OFFSET);

    /// <summary>Where cell i lies on the board at rest.</summary>
    public static Vector2 CellCentre(int i)
    {
        int row = i / 6;
        int col = i % 6;
        int q = (row / 3) * 2 + col / 3;
        return QuadrantCentre(q) + new Vector2((col % 3 - 1) * CELL, (1 - row % 3) * CELL);
    }

    public static void Build(World world, BoardComponent board)
    {
        board.whiteBallPrefab = BallTemplates.White;
        board.blackBallPrefab = BallTemplates.Black;

        GameObject baseBoard = Ui.Panel(world, "Board", Vector2.Zero, new Vector2(FRAME, FRAME), Palette.BoardBase, depth: 1f, corner: FRAME_CORNER);
        RoundedRectRenderer baseRect = baseBoard.GetComponent<RoundedRectRenderer>()!;
        baseRect.Outline = Palette.BoardBaseEdge;
        baseRect.OutlineWidth = FRAME_EDGE;

        var colliders = new BoxHitArea[36];
        var areas = new GameObject[4];
        var rotators = new Rotator[4];
        for (int q = 0; q < 4; q++)
        {
            GameObject quadrant = BuildQuadrant(world, q);
            rotators[q] = quadrant.GetComponent<Rotator>()!;
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int cell = BoardRules.QuadrantBaseCells[q] + 6 * r + c;
                    colliders[cell] = BuildPlaceTarget(world, quadrant, cell, r, c);
                }
            }
            areas[q] = BuildAreaTarget(world, quadrant, q);
        }
        board.placeColliders = colliders;
        board.areas = areas;
        board.rotators = rotators;
    }

    private static GameObject BuildQuadrant(World world, int q)
    {
        GameObject quadrant = world.CreateObject(BoardRules.QuadrantNames[q]);
        quadrant.Transform.Position = new Vector3(QuadrantCentre(q), 0f);
        quadrant.AddComponent<Rotator>();

        // The light stays put while a quadrant turns: its shadow falls toward the bottom right of
        // the window and its plate darkens toward the window's bottom, whichever way it has turned.
        GameObject shadow = world.CreateObject(quadrant.Name + " shadow", quadrant);
        RoundedRectRenderer s = shadow.AddComponent<RoundedRectRenderer>();
        s.WorldOffset = ShadowOffset;
        s.Size = new Vector2(PLATE, PLATE);
        s.CornerRadius = 0.55f;
        s.Color = Palette.PlateShadow;
        s.DepthBias = 0.6f;

        RoundedRectRenderer plate = quadrant.AddComponent<RoundedRectRenderer>();
        plate.Size = new Vector2(PLATE, PLATE);
        plate.CornerRadius = 0.55f;
        plate.Color = Palette.Plate;
        plate.BottomColor = Palette.PlateBottom;
        plate.LightStaysPut = true;
        plate.Outline = Palette.PlateEdge;
        plate.OutlineWidth = 0.08f;
        plate.DepthBias = 0.5f;
        return quadrant;
    }

    private static BoxHitArea BuildPlaceTarget(World world, GameObject quadrant, int cell, int r, int c)
    {
        GameObject target = world.CreateObject(cell.ToString(CultureInfo.InvariantCulture), quadrant);
        target.Tag = "Place";
        target.Transform.LocalPosition = new Vector3((c - 1) * CELL, (1 - r) * CELL, 0f);
        BoxHitArea hit = target.AddComponent<BoxHitArea>();
        hit.Size = new Vector2(CELL, CELL);

        CircleRenderer hole = target.AddComponent<CircleRenderer>();
        hole.Radius = 0.53f;
        hole.Color = Palette.Hole;
        hole.Outline = Palette.HoleRim;
        hole.OutlineWidth = 0.07f;
        hole.Highlight = new Rgba(70, 16, 16, 200);
        hole.HighlightOffset = new Vector2(-0.2f, 0.22f);
        hole.DepthBias = 0.1f;
        return hit;
    }

    private static GameObject BuildAreaTarget(World world, GameObject quadrant, int q)
    {
        GameObject area = world.CreateObject("Area" + q.ToString(CultureInfo.InvariantCulture), quadrant);
        area.Tag = "Area";
        area.Transform.LocalPosition = new Vector3(0f, 0f, AREA_DEPTH);
        BoxHitArea hit = area.AddComponent<BoxHitArea>();
        hit.Size = new Vector2(PLATE, PLATE);
        RoundedRectRenderer glow = area.AddComponent<RoundedRectRenderer>();
        glow.Size = new Vector2(PLATE + 0.1f, PLATE + 0.1f);
        glow.CornerRadius = 0.6f;
        glow.Color = Palette.AreaFill;
        glow.Outline = Palette.AreaEdge;
        glow.OutlineWidth = 0.14f;
        // The glow lies over the plate and its holes but under the balls.
        glow.DepthBias = -AREA_DEPTH - 0.5f;
        area.SetActive(false);
        return area;
    }

    /// <summary>A card lying exactly over the board's frame, its edge over the frame's edge.</summary>
    public static GameObject Card(World world, string name)
    {
        GameObject card = Ui.Panel(world, name, Vector2.Zero, new Vector2(FRAME, FRAME), Palette.Overlay, depth: CARD_DEPTH, corner: FRAME_CORNER);
        RoundedRectRenderer back = card.GetComponent<RoundedRectRenderer>()!;
        back.Outline = Palette.Accent.WithAlpha(150);
        back.OutlineWidth = FRAME_EDGE;
        // On a small window the card grows past the frame rather than its labels past their buttons.
        card.AddComponent<GrowsWhole>();
        return card;
    }
}
