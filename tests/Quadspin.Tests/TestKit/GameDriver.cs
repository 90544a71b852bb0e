using System.Globalization;
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Hosting;
using Quadspin.Engine.Randomness;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Scenes;
using Quadspin.Game.Settings;

namespace Quadspin.Tests.TestKit;

/// <summary>Plays a real game scene headless, by taps at the places a player would tap.</summary>
public sealed class GameDriver
{
    /// <summary>
    /// The scene, loaded and stepped once. Unless <paramref name="nameAsked"/> is false, the player was asked for a name
    /// once already, so the first online game does not ask.
    /// </summary>
    public GameDriver(int scene, IRandomSource? random = null, int width = 540, int height = 960, Action<World>? configure = null,
        bool nameAsked = true)
    {
        Host = new HeadlessHost(GameScenes.Create(), width, height, random);
        configure?.Invoke(Host.World);
        if (nameAsked)
        {
            Preferences.For(Host.World).Change(values => values with { NameAsked = true });
        }
        Host.Load(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IReadOnlyList<string> Played => Host.Played;

    public T Get<T>() where T : class =>
        World.FindComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public GameObject Object(string name) =>
        World.Find(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public bool Shown(string name) => World.Find(name)?.ActiveInHierarchy ?? false;

    /// <summary>What the text object of that name reads.</summary>
    public string TextOf(string name) => Object(name).GetComponent<TextRenderer>()!.Text;

    /// <summary>Taps the place target that currently stands for cell i.</summary>
    public void TapCell(int cell)
    {
        string name = cell.ToString(CultureInfo.InvariantCulture);
        GameObject target = World.Objects.First(o => o.Tag == "Place" && o.Name == name);
        Host.Press(target);
    }

    /// <summary>Taps the middle of quadrant q.</summary>
    public void TapQuadrant(int q) => Host.Press("Places" + q.ToString(CultureInfo.InvariantCulture));

    /// <summary>Presses an on-screen control by its object's name.</summary>
    public void Press(string controlName) => Host.Press(Object(controlName));

    public void TapWorld(float x, float y) => Host.PressWorld(new Vector2(x, y));

    /// <summary>Lets running turn animations finish.</summary>
    public void Settle() => Host.RunSeconds(0.8f);

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>The pointer brought over a world point, with no press, for one frame.</summary>
    public void HoverWorld(Vector2 worldPoint)
    {
        Quadspin.Engine.Camera.OrthographicCamera camera = World.MainCamera!;
        World.Pointer.Feed(camera.WorldToScreen(new Vector3(worldPoint, 0f)), false);
        Step();
    }

    /// <summary>Pause, then "Main menu", answering "Leave" when the game asks first.</summary>
    public void LeaveByThePauseMenu()
    {
        Press("Pause Button");
        Press("Pause Menu Button");
        if (Shown("Leave Dialog"))
        {
            Press("Leave Button");
        }
    }

    /// <summary>One whole local move: a ball on the cell, then the quadrant turned, then the animation left to finish.</summary>
    public void Move(int cell, int quadrant, bool left)
    {
        TapCell(cell);
        TapQuadrant(quadrant);
        Press(left ? "Turn Left" : "Turn Right");
        Settle();
    }
}
