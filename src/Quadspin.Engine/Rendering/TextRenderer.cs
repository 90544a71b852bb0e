namespace Quadspin.Engine.Rendering;

public enum TextFont
{
    Regular,
    Bold,
}

/// <summary>A line of text centred on its object; its size is the letter height in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.5f;
    public TextFont Font { get; set; } = TextFont.Regular;
}
