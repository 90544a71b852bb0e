using Quadspin.Engine.Core;

namespace Quadspin.Game.Scenes;

/// <summary>The game's colours.</summary>
internal static class Palette
{
    public static readonly Rgba Background = new(22, 27, 38);
    public static readonly Rgba BoardBase = new(38, 44, 58);
    public static readonly Rgba BoardBaseEdge = new(58, 66, 84);
    public static readonly Rgba Plate = new(186, 58, 52);
    public static readonly Rgba PlateBottom = new(150, 42, 40);
    public static readonly Rgba PlateEdge = new(112, 30, 30);
    public static readonly Rgba PlateShadow = new(0, 0, 0, 110);
    public static readonly Rgba Hole = new(98, 26, 26);
    public static readonly Rgba HoleRim = new(130, 38, 36);
    public static readonly Rgba WhiteBall = new(232, 228, 218);
    public static readonly Rgba WhiteBallShine = new(255, 255, 255, 235);
    public static readonly Rgba BlackBall = new(26, 26, 32);
    public static readonly Rgba BlackBallShine = new(130, 132, 150, 210);
    public static readonly Rgba BallShadow = new(0, 0, 0, 100);
    public static readonly Rgba AreaFill = new(255, 204, 90, 60);
    public static readonly Rgba AreaEdge = new(255, 210, 100, 230);
    public static readonly Rgba Text = new(236, 238, 244);
    public static readonly Rgba SoftText = new(170, 178, 196);
    public static readonly Rgba Accent = new(255, 204, 90);
    public static readonly Rgba Button = new(52, 62, 84);
    public static readonly Rgba ButtonHover = new(72, 86, 116);
    public static readonly Rgba ButtonDisabled = new(44, 48, 58);
    public static readonly Rgba ButtonEdge = new(96, 110, 140);
    public static readonly Rgba Overlay = new(10, 12, 18, 210);
    public static readonly Rgba Win = new(120, 210, 140);
}
