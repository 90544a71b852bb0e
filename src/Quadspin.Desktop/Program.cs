using Quadspin.Game.Online;
using Quadspin.Game.Scenes;
using Quadspin.Game.Settings;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Window;

namespace Quadspin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (CommandLine.ReadArguments(args, output: null, error: null, out int exitCode) is not Launch launch)
        {
            return exitCode;
        }

        // The room settings are read while the window opens: nothing needs them before the world is made.
        // Warnings go through a lambda so that the console's writer is made only if there is one.
        Task<(RoomSettings, EmbeddedRoomServer?)> roomSettings = Task.Run(() =>
        {
            RoomSettings read = RoomSettingsLoader.Load(launch.RoomAddress, Environment.GetEnvironmentVariable, warning => Console.Error.WriteLine(warning),
                out RoomAddressSource addressSource);
            return (read, EmbeddedRoomServer.For(addressSource));
        });
        string settingsFolder = Path.GetDirectoryName(RoomSettingsLoader.SettingsPath(Environment.GetEnvironmentVariable))!;
        string placementPath = Path.Combine(settingsFolder, "window.json");
        var setup = new HostSetup
        {
            LogPath = Path.Combine(StateFolder.Path(Environment.GetEnvironmentVariable), "quadspin.log"),
            Icon = Icon(),
            // Its first JSON read costs a start tens of milliseconds, so it is read beside the window too.
            LastPlacement = Task.Run(() => WindowPlacementFile.Read(placementPath)),
            KeepPlacement = placement =>
            {
                if (WindowPlacementFile.Write(placementPath, placement) is string reason)
                {
                    Console.Error.WriteLine($"Warning: the window's place could not be kept in {placementPath}: {reason}");
                }
            },
        };
        try
        {
            return WindowHost.Run(GameScenes.Create(), SceneIndex.MAIN_MENU, launch.Window, world =>
            {
                (RoomSettings rooms, EmbeddedRoomServer? embedded) = roomSettings.GetAwaiter().GetResult();
                RoomLink.Install(world, rooms, embedded);
                Preferences.Install(world, Path.Combine(settingsFolder, "preferences.json"));
            }, setup);
        }
        finally
        {
            // Never left half done: the first start writes the settings file. A failed read is
            // thrown where the world is made; with no window, the window's own reason is the one to give.
            Task.WaitAny(roomSettings);
        }
    }

    // The icon is drawn by tools/make_icon.py and built into the program.
    private static WindowIcon? Icon()
    {
        using Stream? png = typeof(Program).Assembly.GetManifestResourceStream("quadspin.png");
        if (png is null)
        {
            return null;
        }

        using var bytes = new MemoryStream();
        png.CopyTo(bytes);
        return new WindowIcon(bytes.ToArray());
    }
}
