namespace Glowline.Engine.Storage;

/// <summary>
/// Keeps the store in one file, replaced whole and crash-safely on every save, with the previous
/// good file kept beside it as a backup. Opening never fails on bad contents: a damaged file is
/// renamed aside (<c>name.corrupt-TIMESTAMP</c>), logged, and the backup or an empty store is used.
/// </summary>
public sealed class FileStoreBackend : IStoreBackend
{
    public const string DefaultFileName = "store.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";

    // Whether the file at FilePath is one we read or wrote intact. Only such a file may become the
    // backup; otherwise a damaged main file that could not be moved aside would push out a good backup.
    private bool _mainIsGood;

    public FileStoreBackend(string directory, string fileName = DefaultFileName)
    {
        if (string.IsNullOrWhiteSpace(directory)) throw new ArgumentException("The store needs a directory.", nameof(directory));
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName.Contains(".."))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, fileName);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + SafeFile.TempSuffix;
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>Forces a rename in the directory to the disk; tests put a failing one here.</summary>
    internal Action<string>? DirectorySync { get; init; }
    public string Name => FilePath;

    public bool Load(Dictionary<string, StoreValue> into)
    {
        // A temp file is what a save killed before its rename leaves behind. That save never
        // reported success, so the main file (or the backup) is what we load; the leftover goes.
        if (File.Exists(TempPath) || SafeFile.IsLink(TempPath))
        {
            Log.Info($"Store: removing {TempPath}, left over from a save that did not finish.");
            SafeFile.TryDelete(TempPath);
        }

        var main = Read(FilePath, into);
        if (main == Outcome.Good)
        {
            _mainIsGood = true;
            return false;
        }

        var backup = Read(BackupPath, into);
        if (backup == Outcome.Good)
        {
            Log.Info($"Store: loaded the backup {BackupPath} ({into.Count} values); the next save rewrites {FilePath}.");
            return true;
        }
        if (main == Outcome.Missing && backup == Outcome.Missing)
            Log.Info($"Store: no store at {FilePath} yet; starting empty.");
        else
            Log.Error($"Store: no usable store or backup in {Directory}; starting with an empty store.");
        return false;
    }

    private enum Outcome { Good, Missing, Bad }

    private static Outcome Read(string path, Dictionary<string, StoreValue> into)
    {
        if (!RegularFile.TryReadAll(path, StoreFileFormat.MaxFileBytes, out var bytes, out var failure, out var problem))
        {
            if (failure == ReadFailure.Missing) return Outcome.Missing;
            // Moved aside like a damaged file: the next save must not replace contents we merely failed to read.
            SetAside(path, "it " + problem);
            return Outcome.Bad;
        }
        if (StoreFileFormat.TryDecode(bytes, into, out problem)) return Outcome.Good;
        SetAside(path, problem);
        return Outcome.Bad;
    }

    private static void SetAside(string path, string problem)
    {
        var aside = SafeFile.MoveAside(path, CorruptSuffix);
        if (aside != null) Log.Error($"Store: {path} is unusable ({problem}); moved it to {aside}.");
        else Log.Error($"Store: {path} is unusable ({problem}) and could not be moved aside.");
    }

    public bool TrySave(IReadOnlyDictionary<string, StoreValue> values, out string error)
    {
        try
        {
            var bytes = StoreFileFormat.Encode(values);
            System.IO.Directory.CreateDirectory(Directory);
            SafeFile.Write(FilePath, bytes, _mainIsGood ? BackupPath : null, DirectorySync);
            _mainIsGood = true;
            error = "";
            return true;
        }
        catch (DirectorySyncException e)
        {
            // The file in place is the one just written, whole, so it may become the next backup; the
            // save still reports failure, as a power cut could undo the rename, and the next save retries.
            _mainIsGood = true;
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
