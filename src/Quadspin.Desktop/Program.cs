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
        if (new CommandLine().Read(args, Console.Out, Console.Error, out int exitCode) is not Launch launch)
        {
            return exitCode;
        }

        RoomSettings rooms = RoomSettingsLoader.Load(launch.RoomAddress, Environment.GetEnvironmentVariable, Console.Error.WriteLine);
        string settingsFolder = Path.GetDirectoryName(RoomSettingsLoader.SettingsPath(Environment.GetEnvironmentVariable))!;
        return WindowHost.Run(GameScenes.Create(), SceneIndex.MAIN_MENU, launch.Window, world =>
        {
            RoomLink.Install(world, rooms, new EmbeddedRoomServer());
            Preferences.Install(world, Path.Combine(settingsFolder, "preferences.json"));
        });
    }
}
