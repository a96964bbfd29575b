using System.Text;

namespace Glowline.Golden;

/// <summary>One screen of the golden set: the game's options that reach it and the frame it is taken at.</summary>
public sealed record Screen(string Name, int Frame, int DisplayWidth, int DisplayHeight, string[] GameArguments, int LineNumber);

/// <summary>
/// Reads the screen list: one screen a line, <c>NAME FRAME DISPLAY OPTIONS...</c>, where DISPLAY is the
/// virtual X screen's size (WxH) and OPTIONS are the game's own, with double quotes around
/// values that hold spaces. Text after <c>#</c> is a comment.
/// </summary>
public static class ScreenList
{
    public static List<Screen> Load(string path)
    {
        var screens = new List<Screen>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNumber++;
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var words = Split(line, path, lineNumber);
            if (words.Count < 3) throw Bad(path, lineNumber, "needs NAME FRAME DISPLAY [OPTIONS]");
            var name = words[0];
            if (!IsPlainName(name)) throw Bad(path, lineNumber, $"name '{name}' may hold only a-z, 0-9 and '-'");
            if (!names.Add(name)) throw Bad(path, lineNumber, $"screen '{name}' is listed twice");
            if (!int.TryParse(words[1], out int frame) || frame <= 0) throw Bad(path, lineNumber, $"frame '{words[1]}' is not a whole number above 0");
            var size = words[2].Split('x');
            if (size.Length != 2 || !int.TryParse(size[0], out int w) || !int.TryParse(size[1], out int h) || w < 160 || h < 160)
                throw Bad(path, lineNumber, $"display '{words[2]}' is not WIDTHxHEIGHT");
            screens.Add(new Screen(name, frame, w, h, words.GetRange(3, words.Count - 3).ToArray(), lineNumber));
        }
        return screens;
    }

    private static bool IsPlainName(string s)
    {
        foreach (char c in s)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return s.Length > 0;
    }

    private static List<string> Split(string line, string path, int lineNumber)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char c in line)
        {
            if (c == '"') { quoted = !quoted; any = true; }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any) words.Add(word.ToString());
                word.Clear();
                any = false;
            }
            else { word.Append(c); any = true; }
        }
        if (quoted) throw Bad(path, lineNumber, "a quote is not closed");
        if (any) words.Add(word.ToString());
        return words;
    }

    private static FormatException Bad(string path, int line, string what) => new($"{path}:{line}: {what}");
}
