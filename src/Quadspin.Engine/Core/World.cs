using System.Numerics;
using Quadspin.Engine.Audio;
using Quadspin.Engine.Camera;
using Quadspin.Engine.Controls;
using Quadspin.Engine.Input;
using Quadspin.Engine.Logging;
using Quadspin.Engine.Picking;
using Quadspin.Engine.Randomness;
using Quadspin.Engine.Rendering;
using Quadspin.Engine.Scenes;
using Quadspin.Engine.Timing;

namespace Quadspin.Engine.Core;

/// <summary>
/// The engine: the loaded objects, the frame loop, scene loading, picking and the services
/// (clock, pointer, screen, audio, log, random) that components use.
/// One frame: clock, start steps, on-screen controls, updates, routines, audio, then a pending scene load.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> frameBuffer = new();
    private readonly List<GameObject> pendingActivation = new();
    private readonly SceneRegistry scenes;
    private long sequence;
    private int building;
    private bool inFrame;
    private int? pendingScene;
    private int? startedScene;

    /// <summary>
    /// A world with its services, fixed for its life: sound goes to <paramref name="audio"/> (silent
    /// when none is given), draws come from <paramref name="random"/>, entries go to <paramref name="log"/>.
    /// </summary>
    public World(SceneRegistry scenes, IAudioDevice? audio = null, Screen? screen = null, IRandomSource? random = null, Log? log = null)
    {
        this.scenes = scenes;
        Time = new FrameClock();
        Audio = audio ?? new SilentAudioDevice();
        Screen = screen ?? new Screen(540, 960);
        Random = random ?? new SystemRandomSource();
        Log = log ?? new Log();
    }

    public FrameClock Time { get; }
    public Pointer Pointer { get; } = new();
    public Keyboard Keyboard { get; } = new();

    /// <summary>The clipboard: the engine's own, or the system's where the host gives one.</summary>
    public Clipboard Clipboard { get; set; } = new();
    public Screen Screen { get; }
    public Log Log { get; }
    public IAudioDevice Audio { get; }
    public IRandomSource Random { get; }

    /// <summary>The master switch of sound: while on, audio players play nothing.</summary>
    public bool SoundMuted { get; set; }

    /// <summary>What the current scene is, in a few words, for hosts to show (as in a window title); null for nothing.</summary>
    public string? Title { get; set; }

    /// <summary>
    /// Asked when the player closes the window: true keeps it open, the game having taken the
    /// request (to ask first, then <see cref="Quit"/>). None, or false, lets it close.
    /// </summary>
    public Func<bool>? HoldsClose { get; set; }

    /// <summary>The game has asked its host to end the run.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
    public int? CurrentScene { get; private set; }
    public IReadOnlyList<GameObject> Objects => objects;

    public OrthographicCamera? MainCamera
    {
        get
        {
            foreach (Component c in components)
            {
                if (c is OrthographicCamera cam && cam.IsActiveAndEnabled)
                {
                    return cam;
                }
            }
            return null;
        }
    }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name, NextSequence());
        objects.Add(o);
        if (building > 0)
        {
            pendingActivation.Add(o);
        }
        else
        {
            o.Activated = true;
            o.MarkActivationBaseline(true);
        }
        if (parent is not null)
        {
            o.SetParent(parent, keepWorld: false);
        }

        return o;
    }

    /// <summary>Makes a copy of a template at a world position, with no rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position)
    {
        GameObject o = template.Build(this);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.Identity;
        return o;
    }

    /// <summary>The first enabled component of type T on a shown object, among all loaded scenes.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && c.IsActiveAndEnabled)
            {
                return match;
            }
        }
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeHidden = false) where T : class =>
        components.Where(c => includeHidden || c.IsActiveAndEnabled).OfType<T>().ToArray();

    /// <summary>A loaded object by name, shown objects first.</summary>
    public GameObject? Find(string name) =>
        objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? objects.FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// The enabled hit area of a shown object that contains the point. Where several do, the one
    /// nearest the viewer (smallest depth) wins, and among equals the one created last.
    /// </summary>
    public BoxHitArea? PickPoint(Vector2 worldPoint)
    {
        BoxHitArea? best = null;
        foreach (Component c in components)
        {
            if (c is not BoxHitArea area || !area.IsActiveAndEnabled || !area.Contains(worldPoint))
            {
                continue;
            }

            if (best is null || IsNearer(area.Transform.Position.Z, area.Sequence, best.Transform.Position.Z, best.Sequence))
            {
                best = area;
            }
        }
        return best;
    }

    /// <summary>Loads a scene by index: every object not marked to survive goes. Inside a frame it happens at the frame's end.</summary>
    public void LoadScene(int index)
    {
        if (!scenes.Contains(index))
        {
            Log.Error($"Scene {index} does not exist");
            return;
        }
        if (inFrame)
        {
            pendingScene = index;
        }
        else
        {
            DoLoad(index);
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time.</summary>
    public void Step(float seconds)
    {
        inFrame = true;
        try
        {
            Time.Advance(seconds);
            RunStarts();
            DispatchControls();
            RunUpdates();
            RunRoutines();
            Audio.Update();
        }
        finally
        {
            Pointer.EndFrame();
            Keyboard.EndFrame();
            inFrame = false;
        }
        // Announced once the scene has had its first frame, so it takes input from here on.
        if (startedScene is int started)
        {
            startedScene = null;
            Log.Debug($"scene loaded {started}");
        }
        if (pendingScene is int next)
        {
            pendingScene = null;
            DoLoad(next);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the renderers to draw, far to near.</summary>
    public void CollectRenderers(List<Renderer> into)
    {
        into.Clear();
        foreach (Component c in components)
        {
            if (c is Renderer r && r.IsActiveAndEnabled)
            {
                into.Add(r);
            }
        }
        into.Sort(static (a, b) =>
        {
            int byDepth = b.DrawDepth.CompareTo(a.DrawDepth);
            return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
        });
    }

    /// <summary>Ends the run: every object goes, survivors too, so components can let go of what they hold.</summary>
    public void Shutdown()
    {
        // The scene first, then what survives scene loads, which scene objects may still use.
        foreach (GameObject o in objects.Where(o => o.Parent is null).OrderBy(o => o.SurvivesSceneLoad).ToArray())
        {
            o.Destroy();
        }
    }

    internal long NextSequence() => ++sequence;

    internal void ComponentAdded(Component component)
    {
        components.Add(component);
        GameObject o = component.GameObject;
        if (!o.Activated || !o.ActiveInHierarchy)
        {
            return;
        }

        component.EnsureAwake();
        if (component.Enabled && !o.IsDestroyed)
        {
            component.InvokeEnable();
        }
    }

    internal void ObjectDestroyed(GameObject o)
    {
        objects.Remove(o);
        components.RemoveAll(c => ReferenceEquals(c.GameObject, o));
        pendingActivation.Remove(o);
    }

    private void DoLoad(int index)
    {
        foreach (GameObject o in objects.Where(o => o.Parent is null && !o.SurvivesSceneLoad).ToArray())
        {
            o.Destroy();
        }

        // A scene's hold on the close button goes with it.
        HoldsClose = null;
        CurrentScene = index;
        building++;
        try
        {
            scenes.Get(index)(this);
        }
        finally
        {
            building--;
        }
        if (building == 0)
        {
            ActivatePending();
        }
        startedScene = index;
    }

    private void ActivatePending()
    {
        GameObject[] batch = pendingActivation.ToArray();
        pendingActivation.Clear();
        foreach (GameObject o in batch)
        {
            o.Activated = true;
        }

        foreach (GameObject o in batch)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            bool active = o.ActiveInHierarchy;
            o.MarkActivationBaseline(active);
            if (!active)
            {
                continue;
            }

            foreach (Component c in o.Components.ToArray())
            {
                if (o.IsDestroyed)
                {
                    break;
                }

                c.EnsureAwake();
                if (c.Enabled && !o.IsDestroyed)
                {
                    c.InvokeEnable();
                }
            }
        }
    }

    private List<Component> Snapshot()
    {
        frameBuffer.Clear();
        frameBuffer.AddRange(components);
        return frameBuffer;
    }

    private void RunStarts()
    {
        foreach (Component c in Snapshot())
        {
            if (!c.Started && c.Awoken && c.IsActiveAndEnabled && !c.GameObject.IsDestroyed)
            {
                c.Started = true;
                c.InvokeStart();
            }
        }
    }

    private void DispatchControls()
    {
        if (!Pointer.RawPressedThisFrame)
        {
            return;
        }

        OrthographicCamera? camera = MainCamera;
        if (camera is null)
        {
            return;
        }

        Vector3 p = camera.ScreenToWorld(Pointer.Position);
        var point = new Vector2(p.X, p.Y);
        Button? best = null;
        foreach (Component c in components)
        {
            if (c is not Button b || !b.IsActiveAndEnabled || !b.Contains(point))
            {
                continue;
            }

            if (best is null || IsNearer(b.Transform.Position.Z, b.Sequence, best.Transform.Position.Z, best.Sequence))
            {
                best = b;
            }
        }
        if (best is null)
        {
            return;
        }

        Pointer.Consume();
        best.Press();
    }

    private void RunUpdates()
    {
        foreach (Component c in Snapshot())
        {
            if (c.Started && c.IsActiveAndEnabled && !c.GameObject.IsDestroyed)
            {
                c.InvokeUpdate();
            }
        }
    }

    private void RunRoutines()
    {
        foreach (Component c in Snapshot())
        {
            if (c.Routines.Count > 0 && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                c.ResumeRoutines(Time);
            }
        }
    }

    private static bool IsNearer(float z, long seq, float bestZ, long bestSeq) =>
        z < bestZ || (z == bestZ && seq > bestSeq);
}
