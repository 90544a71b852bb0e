using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Layout;
using Quadspin.Game.Shell.Sound;

namespace Quadspin.Game.Scenes;

/// <summary>The small speaker control that turns every sound off and on (the M key does the same).</summary>
internal static class SoundControl
{
    public const string NAME = "Sound Button";

    /// <summary>The control, kept at <paramref name="fromCorner"/> from the view's top-right corner.</summary>
    public static GameObject Build(World world, ShapeLayout layout, Vector2 fromCorner)
    {
        var switcher = new SoundSwitch[1];
        Vector2 at = Vector2.Zero;
        GameObject button = Ui.Button(world, NAME, "", at, new Vector2(1.6f, 1.6f), () => switcher[0].Toggle());
        float z = Ui.BUTTON_DEPTH - 0.02f;

        GameObject speaker = world.CreateObject("Speaker", button);
        speaker.Transform.Position = new Vector3(at + new Vector2(-0.3f, 0f), z);
        RoundedRectRenderer body = speaker.AddComponent<RoundedRectRenderer>();
        body.Size = new Vector2(0.24f, 0.36f);
        body.CornerRadius = 0.04f;
        body.Color = Palette.Text;
        // The cone is one triangle whose tip hides in the body: two triangles side by side would
        // each soften the edge they share and leave a faint seam down it.
        TriangleRenderer cone = speaker.AddComponent<TriangleRenderer>();
        cone.A = new Vector2(-0.09f, 0f);
        cone.B = new Vector2(0.36f, -0.4f);
        cone.C = new Vector2(0.36f, 0.4f);
        cone.Color = Palette.Text;

        GameObject waves = world.CreateObject("Sound On", button);
        waves.Transform.Position = new Vector3(at + new Vector2(-0.05f, 0f), z);
        foreach (float radius in new[] { 0.38f, 0.58f })
        {
            RingRenderer wave = waves.AddComponent<RingRenderer>();
            wave.InnerRadius = radius - 0.05f;
            wave.OuterRadius = radius + 0.03f;
            wave.StartAngle = -45f;
            wave.EndAngle = 45f;
            wave.Color = Palette.Accent;
        }

        GameObject off = world.CreateObject("Sound Off", button);
        off.Transform.Position = new Vector3(at + new Vector2(0.45f, 0f), z);
        for (int k = 0; k < 2; k++)
        {
            GameObject bar = Ui.Panel(world, "Sound Off bar", at + new Vector2(0.45f, 0f), new Vector2(0.5f, 0.1f), Palette.Text, off, z, 0.04f);
            bar.Transform.Rotation = Engine.Maths.VectorMath.FromEuler(new Vector3(0f, 0f, k == 0 ? 45f : -45f));
        }

        SoundSwitch s = button.AddComponent<SoundSwitch>();
        s.soundOn = waves;
        s.soundOff = off;
        switcher[0] = s;
        layout.PlaceInCorner(button, fromCorner);
        return button;
    }
}
