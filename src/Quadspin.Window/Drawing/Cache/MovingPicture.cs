using System.Numerics;
using Raylib_cs;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// A picture of the renderers that move this frame, kept while they move as one solid piece (an
/// emblem that turns, a quadrant turning with all it carries): each frame it is laid over the
/// window turned and shifted as they are, one textured quad instead of every shape drawn afresh.
/// The piece is the run's longest start that moves as one, or, when the run starts with a few
/// that only shift while the rest turns (a quadrant's shadow and its plate, lit from the window),
/// the longest one just after them; what lies before and after it is drawn as usual.
/// </summary>
internal sealed class MovingPicture : IDisposable
{
    /// <summary>The fewest renderers worth a picture.</summary>
    public const int LEAST = 3;

    // The most renderers at the run's start drawn afresh before the piece.
    private const int MOST_LEAD = 3;

    private List<RendererLook> drawn = new();
    private List<RendererLook> last = new();
    private List<RendererLook> now = new();
    private RenderTexture2D picture;
    private bool made;
    private bool holds;
    private ScreenBox drawnBox;
    private Matrix3x2 move;

    /// <summary>How many renderers at the run's start lie before the piece, drawn afresh behind it.</summary>
    public int Lead { get; private set; }

    /// <summary>How many renderers from <see cref="Lead"/> on the picture stands for this frame; 0 when it stands for none.</summary>
    public int Covers { get; private set; }

    /// <summary>The picture has to be drawn this frame, of the <see cref="Covers"/> renderers from <see cref="Lead"/>, in <see cref="DrawnBox"/>.</summary>
    public bool Redraw { get; private set; }

    /// <summary>Where on the window the piece lay when it was drawn into the picture.</summary>
    public ScreenBox DrawnBox => drawnBox;

    /// <summary>Makes room for a piece of up to <paramref name="renderers"/>, so that the frame a piece first grows allocates nothing: called every frame, it allocates only when a scene has more renderers than any before.</summary>
    public void Reserve(int renderers)
    {
        drawn.EnsureCapacity(renderers);
        last.EnsureCapacity(renderers);
        now.EnsureCapacity(renderers);
    }

    /// <summary>
    /// Plans how to draw renderers <paramref name="from"/> up to <paramref name="to"/>, whose looks
    /// this frame <paramref name="looks"/> holds, on a window of <paramref name="width"/> ×
    /// <paramref name="height"/>; <paramref name="reach"/> tells where the first of them reach.
    /// </summary>
    public void Plan(LookHistory looks, int from, int to, Func<int, int, ScreenBox> reach, int width, int height)
    {
        looks.CopyTo(from, to, now);
        Redraw = false;
        Covers = 0;
        if (holds && RigidMotion.Prefix(drawn, 0, now, Lead, out move) == drawn.Count)
        {
            Covers = drawn.Count;
        }
        else
        {
            holds = false;
            // Moved as one piece since the last frame: likely to go on so.
            int lead = 0;
            int piece = RigidMotion.Prefix(last, now, out _);
            while (piece < LEAST && lead < MOST_LEAD && lead + LEAST < now.Count)
            {
                lead++;
                piece = RigidMotion.Prefix(last, lead, now, lead, out _);
            }
            ScreenBox box = piece >= LEAST ? reach(from + lead, from + lead + piece) : ScreenBox.None;
            if (!box.IsEmpty && box.Width <= 2 * width && box.Height <= 2 * height)
            {
                Redraw = true;
                Lead = lead;
                Covers = piece;
                drawnBox = box;
                move = Matrix3x2.Identity;
                looks.CopyTo(from + lead, from + lead + piece, drawn);
            }
        }
        if (Covers == 0)
        {
            Lead = 0;
        }
        (last, now) = (now, last);
    }

    /// <summary>
    /// Starts drawing the piece into the picture, in the window's coordinates; <see cref="EndDrawing"/>
    /// tells whether it was drawn as it will look.
    /// </summary>
    public void BeginDrawing()
    {
        if (made && (picture.Texture.Width < drawnBox.Width || picture.Texture.Height < drawnBox.Height))
        {
            Raylib.UnloadRenderTexture(picture);
            made = false;
        }
        if (!made)
        {
            // Square and as wide as the box's diagonal, so that the same piece caught at another
            // turn fits too, and a run of turns makes it once.
            int side = (int)MathF.Ceiling(MathF.Sqrt((float)drawnBox.Width * drawnBox.Width + (float)drawnBox.Height * drawnBox.Height));
            picture = Raylib.LoadRenderTexture(side, side);
            // Laid over turned, its pixels fall between the window's.
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
            made = true;
        }

        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(-drawnBox.X, -drawnBox.Y, 0f);
    }

    /// <summary>Back to the window; <paramref name="clean"/> is false when a text had to use a stand-in font, and the picture is then not kept.</summary>
    public void EndDrawing(bool clean)
    {
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        holds = clean;
        if (!clean)
        {
            Covers = 0;
        }
    }

    /// <summary>Lays the picture over the window by its cover, moved as the piece has moved since it was drawn.</summary>
    public void LayOver()
    {
        if (Covers == 0)
        {
            return;
        }

        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Corners counter-clockwise on screen, as raylib draws its own quads.
        Corner(0, 0);
        Corner(0, drawnBox.Height);
        Corner(drawnBox.Width, drawnBox.Height);
        Corner(drawnBox.Width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void Dispose()
    {
        if (made)
        {
            Raylib.UnloadRenderTexture(picture);
            made = false;
        }
    }

    private void Corner(int x, int y)
    {
        // A picture's rows run from its bottom.
        Rlgl.TexCoord2f(x / (float)picture.Texture.Width, 1f - y / (float)picture.Texture.Height);
        var at = Vector2.Transform(new Vector2(drawnBox.X + x, drawnBox.Y + y), move);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
