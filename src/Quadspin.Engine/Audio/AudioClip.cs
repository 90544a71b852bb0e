namespace Quadspin.Engine.Audio;

/// <summary>A sound asset: its name, the file it plays from and its length in seconds.</summary>
public sealed record AudioClip(string Name, string Path, float Length);
