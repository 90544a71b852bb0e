using Quadspin.Rooms.Client;
using Quadspin.Scenes;
using Quadspin.Shell;
using Quadspin.Window;

namespace Quadspin;

public static class Program
{
    public static int Main(string[] args) =>
        WindowHost.Main(WithoutRoomOptions(args), GameScenes.Create(), SceneIndex.MAIN_MENU);

    // The room client reads its own option from the command line; the window sees the rest.
    private static List<string> WithoutRoomOptions(string[] args)
    {
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == RoomSettingsLoader.ADDRESS_OPTION)
                i++;
            else
                rest.Add(args[i]);
        }
        return rest;
    }
}
