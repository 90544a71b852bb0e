namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// A class of window tests: its games open on the shared virtual display and keep their files in a
/// folder of the class's own, removed when the class is done.
/// </summary>
public abstract class WindowTestClass(string folderPrefix) : IClassFixture<VirtualDisplay>, IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    public void Dispose()
    {
        if (KeepsFolder())
        {
            return;
        }
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether the folder stays after the tests, for a look at what they left.</summary>
    protected virtual bool KeepsFolder() => false;
}
