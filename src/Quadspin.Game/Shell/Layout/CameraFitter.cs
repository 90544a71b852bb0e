using System.Numerics;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Layout;

/// <summary>
/// Fits the main camera to the screen, again whenever the screen changes size. Where the width
/// limits (every portrait shape) the view is 15.36 world units wide, as on a phone; where the
/// height limits, the view takes the layout's whole height instead, so that nothing falls off
/// the top and bottom. A landscape screen looks at the board and the column beside it.
/// </summary>
public sealed class CameraFitter : Component
{
    private const float SIZE_DIVISOR = 250f;

    private float horizontalResolution = 1920f;
    private int fittedVersion = -1;

    protected override void Awake() => Fit();

    protected override void Update()
    {
        if (World.Screen.Version != fittedVersion)
        {
            Fit();
        }
    }

    private void Fit()
    {
        OrthographicCamera? camera = World.MainCamera ?? GameObject.GetComponent<OrthographicCamera>();
        if (camera is null)
        {
            return;
        }

        Screen screen = World.Screen;
        fittedVersion = screen.Version;
        float w = screen.Width;
        float h = screen.Height;
        float aspect = w / h;
        float widthFit;
        float heightFit;
        if (ScreenShape.IsLandscape(screen))
        {
            widthFit = ScreenShape.LANDSCAPE_WIDTH / 2f / aspect;
            heightFit = ScreenShape.LANDSCAPE_HEIGHT / 2f;
        }
        else
        {
            widthFit = horizontalResolution / aspect / SIZE_DIVISOR;
            heightFit = ScreenShape.PORTRAIT_HEIGHT / 2f;
        }
        camera.OrthographicSize = Math.Max(widthFit, heightFit);
        Vector2 centre = ScreenShape.ViewCentre(screen);
        camera.Transform.Position = new Vector3(centre, camera.Transform.Position.Z);
    }
}
