using System.Globalization;
using System.Text;
using Glowline.Engine;
using Glowline.Engine.Storage;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// Where the window was and how big, remembered between runs in <c>window.ini</c> under the config
/// directory. Size and position are the windowed ones, also while fullscreen, so leaving fullscreen
/// next time comes back to the same window. A missing or damaged file means the defaults.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.ini";
    public const int MinSize = 160, MaxSize = 8192;

    public static string DefaultPath => Path.Combine(DataPaths.ConfigDirectory, FileName);

    /// <summary>
    /// The placement to open with. Scripted runs (a replay or a frame limit) draw the same pictures
    /// wherever they run, so they take the options alone; otherwise a size or fullscreen given on the
    /// command line beats the remembered one.
    /// </summary>
    public static WindowPlacement Choose(Options options, WindowPlacement? remembered)
    {
        var fromOptions = new WindowPlacement(options.Width, options.Height, null, null, options.Fullscreen);
        if (options.Scripted || remembered == null) return fromOptions;
        var chosen = options.SizeGiven ? remembered with { Width = options.Width, Height = options.Height, X = null, Y = null } : remembered;
        return options.Fullscreen ? chosen with { Fullscreen = true } : chosen;
    }

    public static WindowPlacement? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Window placement not read from {path} ({e.Message}); using the defaults.");
            return null;
        }
        var placement = Parse(text);
        if (placement == null) Log.Info($"Window placement in {path} is not readable; using the defaults.");
        return placement;
    }

    /// <summary>Reads <c>key = value</c> lines; null unless a usable width and height are among them.</summary>
    public static WindowPlacement? Parse(string text)
    {
        int? width = null, height = null, x = null, y = null;
        bool fullscreen = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            if (line.Length == 0 || line[0] == '#' || eq < 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            bool isInt = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n);
            switch (key)
            {
                case "width" when isInt && n >= MinSize && n <= MaxSize: width = n; break;
                case "height" when isInt && n >= MinSize && n <= MaxSize: height = n; break;
                // Far-off positions come from a monitor that is gone; the window manager places it then.
                case "x" when isInt && Math.Abs(n) <= MaxSize * 2: x = n; break;
                case "y" when isInt && Math.Abs(n) <= MaxSize * 2: y = n; break;
                case "fullscreen": fullscreen = value == "true"; break;
            }
        }
        if (width == null || height == null) return null;
        return new WindowPlacement(width.Value, height.Value, x, y, fullscreen);
    }

    public string Format()
    {
        var sb = new StringBuilder("# Glowline's window, as it was when the game last closed.\n");
        sb.Append(CultureInfo.InvariantCulture, $"width = {Width}\nheight = {Height}\n");
        if (X != null && Y != null) sb.Append(CultureInfo.InvariantCulture, $"x = {X}\ny = {Y}\n");
        sb.Append("fullscreen = ").Append(Fullscreen ? "true" : "false").Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the file crash-safely; a failure costs only the memory of the window, so it is logged, not thrown.</summary>
    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            SafeFile.Write(path, Encoding.UTF8.GetBytes(Format()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Window placement not saved to {path}: {e.Message}");
        }
    }
}
