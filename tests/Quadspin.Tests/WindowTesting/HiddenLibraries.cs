namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// Runs the game as on a machine that lacks some system libraries: a script that starts it in a
/// mount namespace of its own where each file behind those names is covered by an empty one, so
/// the loader finds them and cannot load them. The game's process is the script's (every step
/// replaces the one before), so a signal sent to it reaches the game.
/// </summary>
public static class HiddenLibraries
{
    /// <summary>Writes the script into <paramref name="folder"/> and gives its path.</summary>
    public static string Script(string folder, params string[] names)
    {
        string[] files = [.. names.SelectMany(FilesBehind).Distinct()];
        Assert.True(files.Length > 0, $"none of {string.Join(", ", names)} is on this machine to hide");
        string covers = string.Concat(files.Select(f => $"mount --bind /dev/null '{f}' && "));
        string path = Path.Combine(Directory.CreateDirectory(folder).FullName, "without-" + names[0] + ".sh");
        File.WriteAllText(path,
            "#!/bin/sh\n" +
            $"exec unshare --map-root-user --mount sh -c \"{covers}exec \\\"\\$@\\\"\" sh '{GameExecutable.DotnetHost}' '{GameExecutable.Path}' \"$@\"\n");
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("hiding libraries needs Linux's mount namespaces");
        }
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    // The loader's own list of where each library is, followed through its links to the file.
    private static IEnumerable<string> FilesBehind(string name)
    {
        (int code, string listing, string _) = ToolRunner.Run("/sbin/ldconfig", ["-p"]);
        Assert.True(code == 0, "ldconfig -p failed");
        return listing.Split('\n')
            .Select(line => line.Trim().Split(" => "))
            .Where(parts => parts.Length == 2 && parts[0].Split(' ')[0] == name)
            .Select(parts => new FileInfo(parts[1]).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? parts[1])
            .Where(File.Exists);
    }
}
