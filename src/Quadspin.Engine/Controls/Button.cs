using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Engine.Controls;

/// <summary>
/// An on-screen control bound to a public operation. A press on a shown button goes to the
/// button and never to what lies under it; a button that is not interactable still takes the
/// press but does nothing.
/// </summary>
public sealed class Button : Component
{
    public Vector2 Size { get; set; } = new(2f, 0.8f);
    public bool Interactable { get; set; } = true;
    public Action? OnPress { get; set; }

    /// <summary>Optional background tinted when the pointer hovers or the button is not interactable.</summary>
    public RoundedRectRenderer? Background { get; set; }
    public Rgba NormalColor { get; set; } = new(60, 70, 90);
    public Rgba HoverColor { get; set; } = new(80, 95, 120);
    public Rgba DisabledColor { get; set; } = new(50, 50, 55);

    public bool IsHovered { get; private set; }

    public void Bind(Action operation) => OnPress = operation;

    public bool Contains(Vector2 worldPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }

    protected override void Update()
    {
        OrthographicCamera? camera = World.MainCamera;
        IsHovered = camera is not null && Contains(AsPlane(camera.ScreenToWorld(World.Pointer.Position)));
        if (Background is not null)
        {
            Background.Color = !Interactable ? DisabledColor : IsHovered ? HoverColor : NormalColor;
        }
    }

    internal void Press()
    {
        if (Interactable)
        {
            OnPress?.Invoke();
        }
    }

    private static Vector2 AsPlane(Vector3 v) => new(v.X, v.Y);
}
