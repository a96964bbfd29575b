using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Glowline.Engine.Storage;

/// <summary>Why a file could not be read whole.</summary>
public enum ReadFailure
{
    None,
    Missing,
    /// <summary>A directory, a device, a pipe or a socket where a file was expected.</summary>
    NotRegular,
    TooLarge,
    Unreadable,
}

/// <summary>
/// Opens the game's own files (store, paint, configuration, log) so that whatever sits at the path
/// cannot hang or exhaust the game: only regular files are accepted, opening never waits (a named
/// pipe with no writer would block a plain open forever), and reads stop at a cap no valid file reaches.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// Reads all of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes. Otherwise false, with what went wrong and a few words on it (completing "it ...").
    /// </summary>
    public static bool TryReadAll(string path, int maxBytes, out byte[] data, out ReadFailure failure, out string problem)
    {
        data = Array.Empty<byte>();
        FileStream stream;
        try { stream = Open(path, append: false); }
        catch (FileNotFoundException) { return Fail(ReadFailure.Missing, "does not exist", out failure, out problem); }
        catch (DirectoryNotFoundException) { return Fail(ReadFailure.Missing, "does not exist", out failure, out problem); }
        catch (NotRegularFileException e) { return Fail(ReadFailure.NotRegular, e.Message, out failure, out problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(ReadFailure.Unreadable, "could not be opened (" + e.Message + ")", out failure, out problem);
        }

        using (stream)
        {
            try
            {
                // The reported length is only a hint: it can change under us, and some files lie about it.
                long hint = stream.CanSeek ? stream.Length : 0;
                if (hint > maxBytes) return Fail(ReadFailure.TooLarge, $"is {hint} bytes, over the {maxBytes} bytes any valid file has", out failure, out problem);
                var buffer = new byte[Math.Max(1, (int)hint + 1)];
                int total = 0;
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (total > maxBytes) return Fail(ReadFailure.TooLarge, $"is over the {maxBytes} bytes any valid file has", out failure, out problem);
                        Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
                    }
                    int n = stream.Read(buffer, total, buffer.Length - total);
                    if (n == 0) break;
                    total += n;
                }
                if (total > maxBytes) return Fail(ReadFailure.TooLarge, $"is over the {maxBytes} bytes any valid file has", out failure, out problem);
                Array.Resize(ref buffer, total);
                data = buffer;
                failure = ReadFailure.None;
                problem = "";
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(ReadFailure.Unreadable, "could not be read (" + e.Message + ")", out failure, out problem);
            }
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it if needed. Throws <see cref="IOException"/>
    /// (or <see cref="UnauthorizedAccessException"/>) when it cannot, and refuses anything but a regular file.
    /// </summary>
    public static FileStream OpenAppend(string path) => Open(path, append: true);

    /// <summary>Whether something other than a regular file (or a link to one) sits at <paramref name="path"/>.</summary>
    public static bool IsBlocked(string path)
    {
        if (!Path.Exists(path)) return false;
        if (System.IO.Directory.Exists(path)) return true;
        try
        {
            using var stream = Open(path, append: false);
            return false;
        }
        catch (NotRegularFileException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool Fail(ReadFailure what, string text, out ReadFailure failure, out string problem)
    {
        failure = what;
        problem = text;
        return false;
    }

    private static FileStream Open(string path, bool append)
    {
        if (OperatingSystem.IsWindows())
        {
            if (System.IO.Directory.Exists(path)) throw new NotRegularFileException("is a directory");
            // Unbuffered, as below: a file kept open between lines (the analytics report) must not hold
            // them in memory, where a kill would lose them.
            return append
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }

        var flags = Native.Flags;
        int mode = append ? flags.WriteOnly | flags.Create | flags.Append : 0;
        int fd = Native.Open(path, mode | flags.NonBlock | flags.CloseOnExec, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var type = Native.FileType(fd);
            if (type != FileKind.Regular && type != FileKind.Unknown)
                throw new NotRegularFileException(type == FileKind.Directory ? "is a directory" : "is not a regular file (a device, pipe or socket)");
            return new FileStream(handle, append ? FileAccess.Write : FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(int errno, string path) => errno switch
    {
        2 => new FileNotFoundException($"no file at {path}", path),
        13 or 1 => new UnauthorizedAccessException($"no permission to open {path}"),
        21 => new NotRegularFileException("is a directory"),
        6 => new NotRegularFileException("is a pipe or device with nothing on the other end"),
        _ => new IOException($"could not open {path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    /// <summary>Thrown when the path holds a directory, device, pipe or socket.</summary>
    public sealed class NotRegularFileException(string message) : IOException(message);

    private enum FileKind { Unknown, Regular, Directory, Other }

    private static partial class Native
    {
        public readonly record struct OpenFlags(int WriteOnly, int Create, int Append, int NonBlock, int CloseOnExec);

        public static readonly OpenFlags Flags = OperatingSystem.IsMacOS()
            ? new OpenFlags(WriteOnly: 0x1, Create: 0x200, Append: 0x8, NonBlock: 0x4, CloseOnExec: 0x1000000)
            : new OpenFlags(WriteOnly: 0x1, Create: 0x40, Append: 0x400, NonBlock: 0x800, CloseOnExec: 0x80000);

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int Open(string path, int flags, int mode);

        // statx has one layout on every Linux architecture, unlike struct stat.
        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

        private static bool _noStatx;

        public static unsafe FileKind FileType(int fd)
        {
            if (!OperatingSystem.IsLinux() || _noStatx) return FileKind.Unknown;
            byte* buffer = stackalloc byte[256];
            int result;
            try { result = Statx(fd, "", 0x1000 /* AT_EMPTY_PATH */, 0x1 /* STATX_TYPE */, buffer); }
            catch (EntryPointNotFoundException) { _noStatx = true; return FileKind.Unknown; }
            if (result != 0) return FileKind.Unknown;
            int type = *(ushort*)(buffer + 28) & 0xF000;
            return type switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                _ => FileKind.Other,
            };
        }
    }
}
