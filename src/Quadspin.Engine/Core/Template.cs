namespace Quadspin.Engine.Core;

/// <summary>An object template: a recipe that makes a fresh copy of an object in the world.</summary>
public sealed class Template(string name, Func<World, GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(World world) => build(world);
}
