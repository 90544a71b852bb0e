namespace Quadspin.Game.Shell.Navigation;

public static class SceneIndex
{
    public const int MAIN_MENU = 0;
    public const int COMPUTER = 1;
    public const int LOCAL = 2;
    public const int ONLINE = 3;
}
