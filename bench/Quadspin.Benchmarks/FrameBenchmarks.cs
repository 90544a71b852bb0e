using BenchmarkDotNet.Attributes;
using Quadspin.Engine.Hosting;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Animation;
using Quadspin.Game.Shell.Navigation;

namespace Quadspin.Benchmarks;

/// <summary>
/// One headless frame (<c>World.Step</c>) of each scene once it runs, and of a frame in the middle
/// of a quadrant's turn. The turn is held in its middle by steps of a microsecond, so every
/// measured frame does a turning frame's work and none starts a new turn.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float HELD = 1e-6f;

    [Params("menu", "computer", "computer board", "local", "local turning")]
    public string Situation { get; set; } = "";

    private HeadlessHost host = null!;
    private float step;

    [GlobalSetup]
    public void Setup()
    {
        int scene = Situation switch
        {
            "menu" => SceneIndex.MAIN_MENU,
            "computer" or "computer board" => SceneIndex.COMPUTER,
            _ => SceneIndex.LOCAL,
        };
        host = new HeadlessHost(GameScenes.Create()).Load(scene);
        host.Step(30);
        step = HeadlessHost.FRAME_TIME;
        if (Situation == "computer board")
        {
            host.Press("Choose Black");
            host.RunSeconds(3f);
        }
        else if (Situation == "local turning")
        {
            host.World.Find("Places0")!.GetComponent<Rotator>()!.TurnLeft();
            host.RunSeconds(Rotator.TURN_WAIT + Rotator.TURN_TIME / 2f);
            step = HELD;
        }
    }

    [Benchmark]
    public void Frame() => host.World.Step(step);
}
