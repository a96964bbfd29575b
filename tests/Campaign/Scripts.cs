/*
 * Builds replay scripts as text, one gesture per line, each starting with its frame number.
 * ForMode puts a recorded level script first when the mode has one and it can be found, and fills
 * the remaining frames from RandomPlay. Equal arguments give the same text, so a failing run can
 * be repeated from its seed.
 */
using System.Globalization;
using System.Text;

namespace Glowline.Campaign;

/// <summary>Seeded random pointer input for any mode: taps and drags all over the screen.</summary>
internal static class Scripts
{
    public static string RandomPlay(int seed, int frames, int startFrame = 3)
    {
        var rng = new Random(seed);
        var sb = new StringBuilder();
        int f = startFrame;
        while (f < frames)
        {
            double x = rng.NextDouble(), y = rng.NextDouble();
            // One gesture in four is a drag, lasting 5 to 44 frames. The next gesture starts after
            // it ends: a drag from frame 3 with a draw of 10 ends at 18, and the next begins
            // between 19 and 38. The last drag may end past the frame limit.
            if (rng.Next(4) == 0)
            {
                int to = f + 5 + rng.Next(40);
                sb.Append(CultureInfo.InvariantCulture, $"{f} drag {to} {x:0.000} {y:0.000} {rng.NextDouble():0.000} {rng.NextDouble():0.000}\n");
                f = to + 1 + rng.Next(20);
            }
            else
            {
                sb.Append(CultureInfo.InvariantCulture, $"{f} tap {x:0.000} {y:0.000}\n");
                f += 3 + rng.Next(25);
            }
        }
        return sb.ToString();
    }

    /// <summary>The mode's Level 1 autoplay where one exists, then random play after it.</summary>
    public static string ForMode(string mode, int seed, int frames)
    {
        var file = mode switch
        {
            "salon" => "salon-level1.txt",
            "idle" => "idle-level1.txt",
            "merge-clicker" => "merge-clicker-level1.txt",
            _ => null,
        };
        var path = file == null ? null : FindScript(file);
        if (path == null) return RandomPlay(seed, frames);
        var text = File.ReadAllText(path);
        var script = Glowline.Engine.Input.PointerScript.Parse(text, file!);
        // Random play begins 60 frames after the recorded part ends; if that is already at or past
        // the frame limit, RandomPlay adds nothing.
        int after = script.LastFrame + 60;
        return text + "\n" + RandomPlay(seed, frames, after);
    }

    private static string? FindScript(string name)
    {
        // Climbs from the build output towards the file system's root until a parent holds the
        // script. Finding none gives null, and ForMode then uses random play alone.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Content", "scripts", name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
