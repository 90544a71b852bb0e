/*
 * Holds named states grouped in layers and plays one of them at a time, writing its sampled values
 * onto the object it is attached to. Play, reached directly or through SetTrigger, picks the state
 * and start time and applies the pose at once. Update then advances the normalized time and
 * applies it again on each later frame. The current state, layer and time are shared by the whole
 * animator, so starting a state on one layer replaces whatever ran on another.
 */
using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Maths;
using Quadspin.Engine.Rendering;

namespace Quadspin.Engine.Animation;

/// <summary>
/// Plays named states on layers and moves between them on named triggers, driving its
/// object's position, rotation, scale or colour.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<List<AnimationState>> layers = new() { new List<AnimationState>() };
    private readonly Dictionary<string, string> triggers = new();
    private readonly List<string> firedTriggers = new();

    public AnimationState? CurrentState { get; private set; }
    public int CurrentLayer { get; private set; }
    public float NormalizedTime { get; private set; }

    /// <summary>Triggers received so far, in order.</summary>
    public IReadOnlyList<string> FiredTriggers => firedTriggers;

    public void AddState(AnimationState state, int layer = 0)
    {
        // Fills the gap with empty layers, so adding to layer 3 first also makes layers 1 and 2.
        while (layers.Count <= layer)
        {
            layers.Add(new List<AnimationState>());
        }

        layers[layer].Add(state);
    }

    /// <summary>A trigger that moves the player to <paramref name="stateName"/> from any state.</summary>
    public void AddTrigger(string trigger, string stateName) => triggers[trigger] = stateName;

    /// <summary>Plays a state from a normalized start time. Layer −1 takes the first layer that holds the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (int l = 0; l < layers.Count; l++)
        {
            if (layer >= 0 && l != layer)
            {
                continue;
            }

            // Names need not be unique: within a layer the state added first wins, and with layer
            // -1 the lowest layer wins.
            AnimationState? found = layers[l].Find(s => s.Name == stateName);
            if (found is null)
            {
                continue;
            }

            CurrentState = found;
            CurrentLayer = l;
            NormalizedTime = Math.Clamp(normalizedTime, 0f, 1f);
            Apply();
            return;
        }
        // Reached with nothing changed, so the state that was playing carries on.
        World.Log.Warning($"Animator: state {stateName} not found");
    }

    public void SetTrigger(string trigger)
    {
        // Recorded before the lookup, so a trigger bound to no state still appears in
        // FiredTriggers.
        firedTriggers.Add(trigger);
        if (triggers.TryGetValue(trigger, out string? target))
        {
            Play(target);
        }
    }

    protected override void Update()
    {
        if (CurrentState is null)
        {
            return;
        }

        // A length of zero or less counts as one second, which avoids dividing by zero. With
        // length 2, a frame of 0.5 s adds 0.25.
        float length = CurrentState.Length <= 0f ? 1f : CurrentState.Length;
        NormalizedTime += World.Time.DeltaTime / length;
        if (NormalizedTime > 1f)
        {
            // A loop keeps the overshoot, so 1.25 becomes 0.25 and no time is lost. Otherwise the
            // time stays at 1 and the last pose is written again every frame.
            NormalizedTime = CurrentState.Loop ? NormalizedTime % 1f : 1f;
        }

        Apply();
    }

    private void Apply()
    {
        if (CurrentState is null)
        {
            return;
        }

        // Indexed loops: a foreach over a read-only list would make an enumerator every frame.
        IReadOnlyList<AnimationTrack> tracks = CurrentState.Tracks;
        for (int t = 0; t < tracks.Count; t++)
        {
            AnimationTrack track = tracks[t];
            Vector4 v = track.Sample(NormalizedTime);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Rotation:
                    Transform.LocalRotation = VectorMath.FromEuler(new Vector3(v.X, v.Y, v.Z));
                    break;
                case AnimatedProperty.Scale:
                    Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Color:
                    var c = new Rgba(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));
                    // Colours reach only renderers on this object, not those on its children.
                    IReadOnlyList<Component> components = GameObject.Components;
                    for (int i = 0; i < components.Count; i++)
                    {
                        if (components[i] is Renderer r)
                        {
                            r.Color = c;
                        }
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Clamped before the cast, so values outside 0..1 saturate: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
