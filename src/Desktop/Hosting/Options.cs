/*
 * Turns the command line into one checked set of options, which the start-up, window and headless
 * code then read. Parse walks the arguments once from left to right and fills a fresh instance;
 * small helpers convert the values and throw OptionException on a bad one, which Parse catches and
 * turns into an error text and a null result. Rules that tie several options together are tested
 * after the loop, so the order of typing does not affect them. Mode and scene names are kept as
 * typed and looked up by the caller.
 */
using System.Globalization;

namespace Glowline.Desktop.Hosting;

/// <summary>Command-line options. Every feature a player or tester can reach from the shell is here.</summary>
public sealed class Options
{
    public string Mode { get; private set; } = "salon";
    /// <summary>
    /// Null leaves the default place in force: Program overrides the data directory only when a
    /// value was given.
    /// </summary>
    public string? DataDirectory { get; private set; }
    public bool ResetStore { get; private set; }
    /// <summary>
    /// 0 means no limit was given; PositiveInt refuses a typed 0, so the two cannot be confused.
    /// </summary>
    public int QuitAfterFrames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// 0 means the option was not given, since a typed frame is at least 1.
    /// </summary>
    public int ScreenshotFrame { get; private set; }
    public bool DrawShotOnly { get; private set; }
    public string? ReplayPath { get; private set; }
    public bool Headless { get; private set; }
    public bool NoAnalytics { get; private set; }
    public bool Recording { get; private set; }
    public bool Developer { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Mute { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>--size was given, so it beats the remembered window size.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>A replay or a frame limit: the run must draw the same pictures on any machine.</summary>
    public bool Scripted => ReplayPath != null || QuitAfterFrames > 0;
    /// <summary>
    /// Pixels, all 0 unless --safe-area is given; the order matches its L,B,R,T.
    /// </summary>
    public (float Left, float Bottom, float Right, float Top) SafeInsets { get; private set; }
    public string? Scene { get; private set; }
    public string? FrameStatsPath { get; private set; }
    public bool Uncapped { get; private set; }
    public Rendering.Antialiasing Antialiasing { get; private set; } = Rendering.Antialiasing.EdgeFilter;
    /// <summary>
    /// Only a flag: parsing goes on after it, so the usage is printed only if the rest of the
    /// command line is accepted too.
    /// </summary>
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// Plain text with no link to the switch in Parse, so a new option or a changed default has to
    /// be edited in both places.
    /// </summary>
    public const string Usage = """
        Usage: glowline [options]

          --mode NAME            game mode to play: salon (default), idle, merge-clicker, merge-gate,
                                 runner-merge
          --scene NAME           open this scene of the mode instead of its start-up scene (a level
                                 opened so is named by its own number; the saved level still counts
                                 progress and picks the scene NEXT opens)
          --data-dir DIR         where the save store, painted textures and analytics live
                                 (default: $GLOWLINE_DATA_DIR, else $XDG_DATA_HOME/glowline)
          --reset                erase the save store before starting
          --frames N             quit after N frames
          --screenshot PATH      save a PNG of the window to PATH (at the last frame, or see --shot-frame)
          --shot-frame N         frame at which --screenshot is taken
          --draw-shot-only       with --screenshot: step the frames before the shot without drawing
                                 them (the same picture, made as fast as the game steps)
          --replay FILE          drive the pointer from a script of events instead of the mouse
          --headless             run without a window (use with --frames)
          --no-analytics         run as if the analytics service were not running
          --recording            show the recording overlay's hand cursor
          --dev                  add the developer page (DEV on the start panel) to edit tunable data
          --safe-area L,B,R,T    simulate screen cut-outs of these many pixels
          --size WxH             window size in pixels (default 540x960)
          --fullscreen           start in fullscreen (F11 toggles)
          --mute                 start with master volume 0 (the sound setting is untouched)
          --frame-stats FILE     write one CSV row per drawn frame: frame,ms,update_ms,draw_ms,bytes
          --uncapped             draw as fast as possible instead of at the 60 fps cap
          --antialias MODE       edge (default: a cheap edge filter), msaa (4x multisampling, costly
                                 without a GPU) or none
          --version              print the version and quit
          --help                 show this text

        Keys: Escape pauses, F11 toggles fullscreen, F12 saves a screenshot into the data directory,
        F3 shows frame statistics.
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option: for
            // "--frames 30" at index 0, i becomes 1 here and the loop goes on at 2. A following
            // argument that starts with "--" counts as a missing value, so "--mode --mute" is
            // refused. A single dash passes, which lets "--frames -5" reach PositiveInt and its
            // clearer message.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"option {a} needs a value");
                return args[++i];
            }
            // A blank path would quietly mean "the default place" (or the working directory): refuse it.
            string PathValue()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v) || v.Contains('\0')) throw new OptionException($"option {a} needs a path, not '{v}'");
                return v;
            }
            try
            {
                // Names match exactly, case included, so "--Mute", "--frames=30" and a bare word
                // all end in the default branch. A repeated option overwrites the earlier one: the
                // last wins.
                switch (a)
                {
                    case "--mode": o.Mode = Value(); break;
                    case "--scene": o.Scene = Value(); break;
                    case "--data-dir": o.DataDirectory = PathValue(); break;
                    case "--reset": o.ResetStore = true; break;
                    case "--frames": o.QuitAfterFrames = PositiveInt(a, Value()); break;
                    case "--screenshot": o.ScreenshotPath = PathValue(); break;
                    case "--shot-frame": o.ScreenshotFrame = PositiveInt(a, Value()); break;
                    case "--draw-shot-only": o.DrawShotOnly = true; break;
                    case "--replay": o.ReplayPath = PathValue(); break;
                    case "--headless": o.Headless = true; break;
                    case "--no-analytics": o.NoAnalytics = true; break;
                    case "--recording": o.Recording = true; break;
                    case "--dev": o.Developer = true; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--mute": o.Mute = true; break;
                    case "--frame-stats": o.FrameStatsPath = PathValue(); break;
                    case "--uncapped": o.Uncapped = true; break;
                    case "--antialias": o.Antialiasing = AntialiasingMode(Value()); break;
                    case "--safe-area": o.SafeInsets = Insets(Value()); break;
                    // SizeGiven is kept apart from the numbers because a typed 540x960 equals the
                    // defaults, yet must still beat the remembered window size.
                    case "--size": (o.Width, o.Height) = Size(Value()); o.SizeGiven = true; break;
                    case "--help": case "-h": o.ShowHelp = true; break;
                    case "--version": o.ShowVersion = true; break;
                    default: throw new OptionException($"unknown option '{a}'");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Program's headless loop relies on this check: without a frame limit it takes its length
        // from the replay, which it assumes is there.
        if (o.Headless && o.QuitAfterFrames == 0 && o.ReplayPath == null)
        {
            error = "--headless needs --frames N or --replay FILE, or it would never end";
            return null;
        }
        if (o.ScreenshotPath != null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            return null;
        }
        // Case is ignored, so "shot.PNG" passes.
        if (o.ScreenshotPath != null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot saves a PNG: give a file name ending in .png, not '{o.ScreenshotPath}'";
            return null;
        }
        if (o.DrawShotOnly && o.ScreenshotPath == null)
        {
            error = "--draw-shot-only needs --screenshot PATH";
            return null;
        }
        return o;
    }

    private static Rendering.Antialiasing AntialiasingMode(string s) => s switch
    {
        "edge" => Rendering.Antialiasing.EdgeFilter,
        "msaa" => Rendering.Antialiasing.Msaa,
        "none" => Rendering.Antialiasing.None,
        _ => throw new OptionException($"--antialias takes edge, msaa or none, not '{s}'"),
    };

    /// <summary>
    /// Text, fractions, 0, negatives and numbers too large for an int (3000000000, say) all get the
    /// same refusal, because TryParse returns false on overflow instead of throwing.
    /// </summary>
    private static int PositiveInt(string option, string s)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new OptionException($"{option} takes a whole number above 0, not '{s}'");
        return v;
    }

    /// <summary>
    /// The length test comes first, so the parts are indexed only when there are exactly two. The
    /// limits equal WindowPlacement's MinSize and MaxSize; keep them in step, or a size accepted
    /// here would be rejected when read back from window.ini.
    /// </summary>
    private static (int, int) Size(string s)
    {
        var parts = s.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 160 || h < 160 || w > 8192 || h > 8192)
            throw new OptionException($"--size takes WIDTHxHEIGHT between 160 and 8192, not '{s}'");
        return (w, h);
    }

    /// <summary>
    /// "0,34,0,47.5" gives left 0, bottom 34, right 0, top 47.5. The invariant culture keeps the
    /// point as the decimal sign on every machine, while the comma separates values.
    /// </summary>
    private static (float, float, float, float) Insets(string s)
    {
        var parts = s.Split(',');
        var v = new float[4];
        if (parts.Length != 4) throw new OptionException($"--safe-area takes four numbers L,B,R,T, not '{s}'");
        // IsFinite is needed for NaN, which is neither below 0 nor above 1000 and would pass the
        // range tests.
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]) || v[i] < 0 || v[i] > 1000)
                throw new OptionException($"--safe-area values must be pixels from 0 to 1000, not '{parts[i]}'");
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The only exception Parse turns into a refusal; its message reaches the player, so a new
    /// value helper should throw this type with a readable text.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
