using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;

namespace Quadspin.Shell;

/// <summary>Fits the main camera so that the view is always 15.36 world units wide, whatever the screen's shape.</summary>
public sealed class CameraFitter : Component
{
    private const float SIZE_DIVISOR = 250f;

    private float horizontalResolution = 1920f;

    protected override void Awake()
    {
        OrthographicCamera? camera = World.MainCamera ?? GameObject.GetComponent<OrthographicCamera>();
        if (camera is null)
        {
            return;
        }

        float w = World.Screen.Width;
        float h = World.Screen.Height;
        float aspect = w / h;
        camera.OrthographicSize = horizontalResolution / aspect / SIZE_DIVISOR;
    }
}
