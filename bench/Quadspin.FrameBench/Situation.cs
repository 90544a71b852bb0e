using Quadspin.Game.Shell.Navigation;


namespace Quadspin.FrameBench;

/// <summary>A scene as the benchmark plays it: idle, or with a quadrant kept turning; or the bare window the game is measured against.</summary>
internal sealed record Situation(string Name, int Scene, bool Turning)
{
    /// <summary>A bare Raylib-cs window of the same size that clears itself each frame: the baseline.</summary>
    public const string BARE = "bare window";

    public static readonly Situation[] All =
    [
        new(BARE, -1, false),
        new("menu", SceneIndex.MAIN_MENU, false),
        new("computer", SceneIndex.COMPUTER, false),
        new("local", SceneIndex.LOCAL, false),
        new("local turning", SceneIndex.LOCAL, true),
        new("online waiting", SceneIndex.ONLINE, false),
    ];

    public static Situation? Named(string name) => Array.Find(All, s => s.Name == name);
}
