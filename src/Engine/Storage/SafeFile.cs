using System.Runtime.InteropServices;

namespace Glowline.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the old contents or the
/// new ones, never a mix: write a temporary file beside it, force it to the disk, rename it over the
/// target, then force the directory entry to the disk too.
/// </summary>
public static partial class SafeFile
{
    public const string TempSuffix = ".tmp";
    public const string BlockedSuffix = ".blocked-";

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> through <c>path.tmp</c>. With
    /// <paramref name="backupPath"/>, the file being replaced (if any) stays on as that backup.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot;
    /// the target is then untouched, except for a <see cref="DirectorySyncException"/>: the new
    /// contents are in place and only the directory entry may not have reached the disk.
    /// <paramref name="syncDirectory"/> replaces <see cref="SyncDirectory"/> (tests make it fail).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data, string? backupPath = null, Action<string>? syncDirectory = null)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        var temp = full + TempSuffix;
        // Whatever sits at the temp name goes first, and the temp file is then made fresh: creating
        // it exclusively never opens an existing file, nor follows a link planted there to another.
        ClearTheWay(temp, deleteFiles: true);
        ClearTheWay(full, deleteFiles: false);
        if (backupPath != null) ClearTheWay(Path.GetFullPath(backupPath), deleteFiles: false);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            // Replace swaps the names atomically and keeps the old file under the backup name (a hard
            // link on Unix), so there is no moment at which the target is missing.
            if (backupPath != null && File.Exists(full))
                File.Replace(temp, full, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
            else
                File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        try { (syncDirectory ?? SyncDirectory)(directory); }
        catch (IOException e) { throw new DirectorySyncException(full, e); }
    }

    /// <summary>
    /// Forces a directory's entries (a rename just made in it) to the disk. Does nothing on Windows,
    /// where a directory cannot be opened for this and renames are journalled by the file system.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        try { fd = Native.Open(directory, 0 /* O_RDONLY, the same on Linux and macOS */); }
        catch (DllNotFoundException) { return; }
        catch (EntryPointNotFoundException) { return; }
        if (fd < 0) return; // nothing to sync through; the data itself is already on the disk
        try
        {
            if (Native.Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // EINVAL: this file system does not sync directories; that is not a failure of ours.
                if (errno != Native.EINVAL)
                    throw new IOException($"could not sync the directory {directory} (errno {errno})");
            }
        }
        finally
        {
            Native.Close(fd);
        }
    }

    // A directory, pipe or device where one of our files belongs would fail every save: move it aside
    // (it may hold something the user wants) and say so. A link or file at the temp name is ours to drop.
    private static void ClearTheWay(string path, bool deleteFiles)
    {
        bool isLink = IsLink(path);
        if (deleteFiles && (isLink || File.Exists(path)))
        {
            TryDelete(path);
            if (!Path.Exists(path) && !IsLink(path)) return;
        }
        if (isLink || !RegularFile.IsBlocked(path)) return;
        var aside = MoveAside(path, BlockedSuffix);
        if (aside != null) Log.Error($"{path} was not a file (a directory, pipe or device sat there); moved it to {aside}.");
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (file, directory, link or pipe) to
    /// <c>path + suffix + time</c>, numbered when that is taken, so nothing set aside earlier is lost.
    /// Returns the new name, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string suffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + suffix + stamp;
        for (int n = 1; Path.Exists(aside) || IsLink(aside); n++)
            aside = path + suffix + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            bool isLink = IsLink(path);
            if (!isLink && Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (dangling or not).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static partial class Native
    {
        public const int EINVAL = 22;

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        public static partial int Close(int fd);
    }
}

/// <summary>A replace that renamed the new file into place but could not force the rename to the disk.</summary>
public sealed class DirectorySyncException(string path, IOException inner)
    : IOException($"{path} was written, but {inner.Message}", inner);
