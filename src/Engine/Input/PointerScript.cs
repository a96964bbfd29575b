using System.Globalization;
using System.Numerics;

namespace Glowline.Engine.Input;

/// <summary>
/// A replayable list of pointer events. One event per line, '#' starts a comment:
/// <code>
///   FRAME down X Y          press at (X, Y)
///   FRAME move X Y          move (held or not)
///   FRAME up [X Y]          release
///   FRAME tap X Y           press on FRAME, release on the next frame
///   FRAME drag TO_FRAME X0 Y0 X1 Y1   press, move in a straight line until TO_FRAME, release there
/// </code>
/// X and Y are fractions of the screen (0..1 from the bottom-left corner), so a script replays the
/// same on any window size. Frames count from 1, the first frame a world steps.
/// </summary>
public sealed class PointerScript : IPointerSource
{
    private readonly List<Event> _events = new();
    private int _cursor;
    private bool _down;
    private Vector2 _fraction;
    private Drag? _drag;

    private readonly record struct Event(int Frame, Kind Kind, Vector2 A, Vector2 B, int EndFrame);
    private enum Kind { Down, Move, Up, Drag }
    // A value, so starting a drag in a replay allocates nothing.
    private readonly record struct Drag(int From, int To, Vector2 A, Vector2 B);

    public int EventCount => _events.Count;

    /// <summary>The last frame any event touches; a replay can stop after it.</summary>
    public int LastFrame { get; private set; }

    public static PointerScript Parse(string text, string sourceName = "script")
    {
        var script = new PointerScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            try { script.AddLine(parts); }
            catch (FormatException e)
            {
                throw new FormatException($"{sourceName}, line {n + 1}: {e.Message} ('{lines[n].Trim()}')");
            }
        }
        // By frame, keeping the written order within a frame: it decides, say, whether a frame's
        // press or release is the one that stands. OrderBy keeps it; List.Sort does not.
        var ordered = script._events.OrderBy(e => e.Frame).ToArray();
        script._events.Clear();
        script._events.AddRange(ordered);
        return script;
    }

    public static PointerScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    private void AddLine(string[] p)
    {
        int frame = Int(p[0]);
        if (frame < 1) throw new FormatException("frames count from 1");
        if (p.Length < 2) throw new FormatException("an action is missing");
        switch (p[1])
        {
            case "down": Add(new Event(frame, Kind.Down, Pos(p, 2), default, frame)); break;
            case "move": Add(new Event(frame, Kind.Move, Pos(p, 2), default, frame)); break;
            case "up": Add(new Event(frame, Kind.Up, p.Length >= 4 ? Pos(p, 2) : new Vector2(float.NaN), default, frame)); break;
            case "tap":
                Add(new Event(frame, Kind.Down, Pos(p, 2), default, frame));
                Add(new Event(frame + 1, Kind.Up, Pos(p, 2), default, frame + 1));
                break;
            case "drag":
                if (p.Length < 7) throw new FormatException("drag needs TO_FRAME X0 Y0 X1 Y1");
                int to = Int(p[2]);
                if (to <= frame) throw new FormatException("a drag must end after it starts");
                Add(new Event(frame, Kind.Drag, Pos(p, 3), Pos(p, 5), to));
                break;
            default: throw new FormatException($"unknown action '{p[1]}'");
        }
    }

    private void Add(Event e)
    {
        _events.Add(e);
        LastFrame = Math.Max(LastFrame, e.EndFrame);
    }

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a whole number");

    private static Vector2 Pos(string[] p, int at)
    {
        if (p.Length < at + 2) throw new FormatException("a position needs X and Y");
        return new Vector2(Frac(p[at]), Frac(p[at + 1]));
    }

    private static float Frac(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v))
            throw new FormatException($"'{s}' is not a number");
        if (v < 0 || v > 1) throw new FormatException($"{s} is outside 0..1 (positions are fractions of the screen)");
        return v;
    }

    public PointerSample Sample(int frame, ScreenInfo screen)
    {
        while (_cursor < _events.Count && _events[_cursor].Frame <= frame)
        {
            var e = _events[_cursor++];
            switch (e.Kind)
            {
                case Kind.Down: _down = true; _fraction = e.A; _drag = null; break;
                case Kind.Move: _fraction = e.A; break;
                case Kind.Up: _down = false; if (!float.IsNaN(e.A.X)) _fraction = e.A; _drag = null; break;
                case Kind.Drag: _drag = new Drag(e.Frame, e.EndFrame, e.A, e.B); _down = true; break;
            }
        }
        if (_drag is { } drag)
        {
            if (frame >= drag.To) { _fraction = drag.B; _down = false; _drag = null; }
            else
            {
                float t = (frame - drag.From) / (float)(drag.To - drag.From);
                _fraction = Vector2.Lerp(drag.A, drag.B, t);
            }
        }
        return new PointerSample(_down, new Vector2(_fraction.X * screen.Width, _fraction.Y * screen.Height));
    }
}
