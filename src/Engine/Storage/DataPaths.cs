using System.Globalization;
using System.Text;

namespace Glowline.Engine.Storage;

/// <summary>
/// Where the game keeps its files. Data (the store, painted textures): a directory given on the
/// command line, else <c>GLOWLINE_DATA_DIR</c>, else the user's data directory. Logs: the user's state
/// directory. Painted textures live in <c>paint/</c> under the data directory, one file per save name.
/// </summary>
public static class DataPaths
{
    public const string AppFolder = "glowline";
    public const string DataDirectoryVariable = "GLOWLINE_DATA_DIR";
    public const string PaintFolder = "paint";
    public const int MaxSaveNameLength = 200;

    private static string? _override;

    // Refused on every platform, so a save made on one system can be copied to another.
    private const string PortableInvalidChars = "<>:\"|?*/\\";
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();
    private static readonly string[] ReservedDeviceNames =
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Uses <paramref name="directory"/> as the data directory (the command-line option); null or empty clears it.</summary>
    public static void Override(string? directory) =>
        _override = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);

    public static string DataDirectory
    {
        get
        {
            if (_override != null) return _override;
            var fromEnvironment = Environment.GetEnvironmentVariable(DataDirectoryVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Path.Combine(LocalAppData(), AppFolder);
            return Path.Combine(XdgDirectory("XDG_DATA_HOME", ".local", "share"), AppFolder);
        }
    }

    public static string LogDirectory =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Path.Combine(LocalAppData(), AppFolder, "logs")
            : Path.Combine(XdgDirectory("XDG_STATE_HOME", ".local", "state"), AppFolder);

    /// <summary>Settings of this machine rather than progress (the window's placement): the XDG config home.</summary>
    public static string ConfigDirectory =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Path.Combine(LocalAppData(), AppFolder)
            : Path.Combine(XdgDirectory("XDG_CONFIG_HOME", ".config", ""), AppFolder);

    public static string PaintDirectory => Path.Combine(DataDirectory, PaintFolder);

    /// <summary>
    /// The file for a painted texture saved as <paramref name="saveName"/> (plus <paramref name="extension"/>,
    /// with or without its dot). Null, with an error logged, when the name could reach outside the paint
    /// directory or is not a usable file name.
    /// </summary>
    public static string? ResolveSaveFile(string? saveName, string extension)
    {
        if (!IsUsableName(saveName, out var problem))
        {
            Log.Error($"DataPaths: refused the save name {Quote(saveName)}: it {problem}.");
            return null;
        }
        var suffix = string.IsNullOrEmpty(extension) || extension[0] == '.' ? extension ?? "" : "." + extension;
        if (suffix.Length > 0 && !IsUsableName(suffix[1..], out problem))
        {
            Log.Error($"DataPaths: refused the file extension {Quote(extension)}: it {problem}.");
            return null;
        }

        var folder = PaintDirectory;
        var path = Path.GetFullPath(Path.Combine(folder, saveName + suffix));
        // Belt and braces: whatever the checks above missed, the result must sit directly in the folder.
        if (!string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(folder), StringComparison.Ordinal))
        {
            Log.Error($"DataPaths: refused the save name {Quote(saveName)}: it leads outside {folder}.");
            return null;
        }
        return path;
    }

    /// <summary>True when <paramref name="name"/> is a single, portable file name; otherwise <paramref name="problem"/> completes "it ...".</summary>
    public static bool IsUsableName(string? name, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(name)) problem = "is empty";
        else if (name.Length > MaxSaveNameLength) problem = $"is longer than {MaxSaveNameLength} characters";
        else if (Path.IsPathRooted(name)) problem = "is a rooted path";
        else if (name.Contains('/') || name.Contains('\\')) problem = "contains a path separator";
        else if (name.Contains("..", StringComparison.Ordinal)) problem = "contains \"..\"";
        else if (name[^1] == '.' || name[^1] == ' ') problem = "ends with a dot or a space";
        else if (IsReservedDeviceName(name)) problem = "is a reserved device name";
        else
        {
            foreach (char c in name)
            {
                if (c < ' ' || PortableInvalidChars.Contains(c) || Array.IndexOf(InvalidNameChars, c) >= 0)
                {
                    problem = "contains the character U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);
                    break;
                }
            }
        }
        return problem.Length == 0;
    }

    private static bool IsReservedDeviceName(string name)
    {
        int dot = name.IndexOf('.');
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd();
        foreach (var reserved in ReservedDeviceNames)
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // The XDG variable when it holds an absolute path (relative ones are to be ignored), else ~/<fallback>.
    private static string XdgDirectory(string variable, string fallbackParent, string fallbackChild)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Home(), fallbackParent, fallbackChild);
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (some service accounts): still somewhere writable rather than the working directory.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static string LocalAppData()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(folder) ? Home() : folder;
    }

    private static string Quote(string? text)
    {
        if (text == null) return "(null)";
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
