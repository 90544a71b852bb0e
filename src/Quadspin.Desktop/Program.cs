using Quadspin.Online;
using Quadspin.Rooms.Client;
using Quadspin.Scenes;
using Quadspin.Settings;
using Quadspin.Shell;
using Quadspin.Window;

namespace Quadspin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        RoomSettings rooms = RoomSettingsLoader.Load(args, Environment.GetEnvironmentVariable, Console.Error.WriteLine,
            out RoomAddressSource addressSource);
        var embedded = EmbeddedRoomServer.For(addressSource);
        string settingsFolder = Path.GetDirectoryName(RoomSettingsLoader.SettingsPath(Environment.GetEnvironmentVariable))!;
        return WindowHost.Main(WithoutRoomOptions(args), GameScenes.Create(), SceneIndex.MAIN_MENU, world =>
        {
            RoomLink.Install(world, rooms, embedded);
            Preferences.Install(world, Path.Combine(settingsFolder, "preferences.json"));
        });
    }

    // The room link takes its own option; the window sees the rest.
    private static List<string> WithoutRoomOptions(string[] args)
    {
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == RoomSettingsLoader.ADDRESS_OPTION)
            {
                i++;
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        return rest;
    }
}
