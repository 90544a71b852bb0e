/*
 * Appends timestamped lines to a file and starts a fresh one when a size limit is reached. The
 * writer field carries the state: once a failed open, a failed write or Dispose leaves it null,
 * Write returns without doing anything and nothing reopens the file. Write and Dispose share one
 * lock, so rotation cannot interleave with either.
 */
using System.Globalization;
using Quadspin.Engine.Logging;

namespace Quadspin.Window.Hosting;

/// <summary>
/// The game's log on disk, kept small: when the file passes <see cref="MAX_BYTES"/> it becomes
/// the first of <see cref="KEPT_OLD_FILES"/> older ones (name.1, name.2), the oldest going. A log
/// that cannot be written is given up quietly; the game plays on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MAX_BYTES = 1024 * 1024;
    public const int KEPT_OLD_FILES = 2;

    private readonly string path;
    private readonly object gate = new();
    private StreamWriter? writer;

    public LogFile(string path)
    {
        // Made absolute once, so reopening after a rotation does not depend on the current
        // directory.
        this.path = System.IO.Path.GetFullPath(path);
        writer = Open();
    }

    public string Path => path;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                writer.WriteLine($"{stamp} {level}: {message}");
                // Pushes the line out of the writer's buffer, so the length checked next includes
                // it.
                writer.Flush();
                if (writer.BaseStream.Length >= MAX_BYTES)
                {
                    // Closed before the rename, since Windows refuses to move a file held open
                    // with this sharing mode.
                    writer.Dispose();
                    Rotate();
                    writer = Open();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writer?.Dispose();
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private StreamWriter? Open()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Rotate()
    {
        // Highest number first: name.1 replaces name.2, then the current file becomes name.1;
        // counting upwards would overwrite name.1 before it had moved.
        for (int i = KEPT_OLD_FILES; i >= 1; i--)
        {
            string older = i == 1 ? path : $"{path}.{i - 1}";
            if (File.Exists(older))
            {
                File.Move(older, $"{path}.{i}", overwrite: true);
            }
        }
    }
}
