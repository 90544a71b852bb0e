using Quadspin.Engine.Core;

namespace Quadspin.Engine.Scenes;

/// <summary>Scene builders by index. Building a scene creates its objects in the world.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, Action<World>> builders = new();

    public SceneRegistry Add(int index, Action<World> build)
    {
        builders[index] = build;
        return this;
    }

    public bool Contains(int index) => builders.ContainsKey(index);

    internal Action<World> Get(int index) =>
        builders.TryGetValue(index, out Action<World>? b)
            ? b
            : throw new ArgumentOutOfRangeException(nameof(index), index, "No scene with this index.");
}
