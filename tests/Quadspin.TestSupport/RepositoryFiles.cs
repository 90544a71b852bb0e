namespace Quadspin.TestSupport;

/// <summary>Files of the repository the tests run from, for tests that hold the docs to the code.</summary>
public static class RepositoryFiles
{
    /// <summary>The text of a file by its path from the repository's root.</summary>
    public static string Read(params string[] path) => File.ReadAllText(Path.Combine([Root(), .. path]));

    private static string Root()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quadspin.slnx")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new DirectoryNotFoundException("The repository's root is not above the tests.");
    }
}
