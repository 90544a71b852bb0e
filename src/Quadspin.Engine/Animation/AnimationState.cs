namespace Quadspin.Engine.Animation;

/// <summary>A named animation state with a length in seconds and its tracks.</summary>
public sealed class AnimationState(string name, float length, bool loop, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;
}
