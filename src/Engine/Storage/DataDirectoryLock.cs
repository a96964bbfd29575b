namespace Glowline.Engine.Storage;

/// <summary>
/// Keeps a second running copy of the game off a data directory, where the two would race on the
/// store and interleave their files. Holds <see cref="FileName"/> in the directory open with an
/// exclusive lock (an advisory lock on Unix, which a killed process gives up at once) until disposed.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "glowline.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    public enum Refusal { None, Unusable, InUse }

    /// <summary>
    /// Creates <paramref name="directory"/> if needed and takes its lock. Null when it cannot, with why:
    /// the directory cannot be made or written (<see cref="Refusal.Unusable"/>), or another copy holds it.
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out Refusal refusal, out string problem)
    {
        refusal = Refusal.Unusable;
        string path;
        if (File.Exists(directory) || (Path.Exists(directory) && !Directory.Exists(directory)))
        {
            problem = "it is a file, not a directory";
            return null;
        }
        try
        {
            Directory.CreateDirectory(directory);
            path = Path.Combine(directory, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            refusal = Refusal.None;
            problem = "";
            return new DataDirectoryLock(file);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            refusal = Refusal.InUse;
            problem = "another copy of the game is using it";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // .NET reports a lock held elsewhere as a plain IOException; its HResult tells it from other failures.
    private static bool IsSharingViolation(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => _file.Dispose();
}
