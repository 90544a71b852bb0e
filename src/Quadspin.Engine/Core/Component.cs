using System.Collections;
using Quadspin.Engine.Routines;

namespace Quadspin.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls <see cref="Awake"/> once when the
/// component is created (after its scene has been built), <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it is switched on and off, <see cref="Start"/> before its first
/// frame and <see cref="Update"/> once per frame.
/// </summary>
public abstract class Component
{
    private readonly List<Routine> routines = new();
    private bool enabled = true;
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    public bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal IReadOnlyList<Routine> Routines => routines;

    /// <summary>Whether any routine started on this component is still running.</summary>
    public bool HasRunningRoutines => routines.Exists(r => !r.IsFinished);

    /// <summary>Whether the component takes part in frames (its object must be shown too).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (owner is null || !Awoken || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                InvokeEnable();
            }
            else
            {
                InvokeDisable();
            }
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    /// <summary>Starts a timed routine: runs it up to its first wait at once, then resumes it once per frame.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(body, this);
        routines.Add(routine);
        routine.Step(World.Time);
        if (routine.IsFinished)
        {
            routines.Remove(routine);
        }

        return routine;
    }

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllRoutines()
    {
        foreach (Routine r in routines)
        {
            r.Stop();
        }

        routines.Clear();
    }

    /// <summary>Creation order among all components, used to order frames and drawing.</summary>
    public long Sequence { get; private set; }

    internal void Attach(GameObject o, long sequence)
    {
        owner = o;
        Sequence = sequence;
    }

    internal void EnsureAwake()
    {
        if (Awoken)
        {
            return;
        }

        Awoken = true;
        Awake();
    }

    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();

    internal void ResumeRoutines(Timing.FrameClock clock)
    {
        if (routines.Count == 0)
        {
            return;
        }

        for (int i = 0; i < routines.Count; i++)
        {
            Routine r = routines[i];
            if (!r.IsFinished && r.LastStepFrame != clock.FrameCount)
            {
                r.Step(clock);
            }
        }
        routines.RemoveAll(r => r.IsFinished);
    }
}
