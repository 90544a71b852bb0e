namespace Quadspin.Tests.WindowTesting;

/// <summary>Where the built game is: next to the tests (the project reference copies it) or in its own build output.</summary>
public static class GameExecutable
{
    public const string ASSEMBLY = "Quadspin.dll";

    public static string Path { get; } = Find();

    /// <summary>The dotnet host running these tests, to run the game with.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// Runs the game to its end with a configuration folder of its own (unless the environment
    /// names one) and gives its exit code and output.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        using var settings = new SettingsFolder();
        return ToolRunner.Run(DotnetHost, [Path, .. args], settings.Around(environment), timeout ?? TimeSpan.FromSeconds(60));
    }

    private static string Find()
    {
        string here = AppContext.BaseDirectory;
        if (IsRunnable(here))
        {
            return System.IO.Path.Combine(here, ASSEMBLY);
        }
        // Tests built on their own: the game's output, same configuration and framework.
        var testOutput = new DirectoryInfo(here.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        string framework = testOutput.Name;
        string configuration = testOutput.Parent?.Name ?? "Debug";
        for (DirectoryInfo? d = testOutput; d is not null; d = d.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(d.FullName, "Quadspin.slnx")))
            {
                continue;
            }

            string built = System.IO.Path.Combine(d.FullName, "src", "Quadspin.Desktop", "bin", configuration, framework);
            if (IsRunnable(built))
            {
                return System.IO.Path.Combine(built, ASSEMBLY);
            }
        }
        throw new FileNotFoundException($"The built game ({ASSEMBLY} with its runtime config) was not found near {here}");
    }

    private static bool IsRunnable(string folder) =>
        File.Exists(System.IO.Path.Combine(folder, ASSEMBLY)) &&
        File.Exists(System.IO.Path.Combine(folder, "Quadspin.runtimeconfig.json"));
}
