/*
 * Judges freshly rendered pictures against the stored goldens, or replaces the goldens with them,
 * and returns the tool's exit code. Check and Refresh both walk the rendered list by screen name,
 * first clear what an earlier check left for that screen, and let PictureComparer decide under one
 * shared tolerance. Check writes nothing but the .new.png and .diff.png files; goldens and docs
 * copies change in Refresh alone. Both load every rendered picture they compare, and Picture.Load
 * throws on an unreadable one, so failed renders must be filtered out before the call.
 */
namespace Glowline.Golden;

/// <summary>
/// The goldens in tests/golden/ and their copies in docs/screenshots/, which the README shows:
/// the check compares fresh pictures with them, the refresh rewrites them. The docs folder may hold
/// further pictures of its own, which neither touches.
/// </summary>
public sealed class GoldenSet(string root)
{
    public const string RefreshCommand = "bash tools/golden.sh refresh";

    /// <summary>
    /// Describe quotes Tolerance.Default directly, so a different value here would make its
    /// messages name the wrong level. With the default, a picture of 1,000,000 pixels may have 20
    /// pixels beyond 4 levels, while one of 160,000 works out at 3 and gets the minimum of 8.
    /// </summary>
    private readonly Tolerance _tolerance = Tolerance.Default;

    /// <summary>
    /// This name hides System.IO.Directory inside the class, which is why the calls below spell out
    /// the namespace.
    /// </summary>
    public string Directory => Path.Combine(root, "tests", "golden");
    public string DocsDirectory => Path.Combine(root, "docs", "screenshots");
    public string ListPath => Path.Combine(Directory, "screens.txt");

    private string GoldenPath(string name) => Path.Combine(Directory, name + ".png");
    /// <summary>
    /// The .new.png and .diff.png endings must stay in step with those Orphans skips, or the output
    /// of a failed check would be taken for goldens.
    /// </summary>
    private string NewPath(string name) => Path.Combine(Directory, name + ".new.png");
    private string DiffPath(string name) => Path.Combine(Directory, name + ".diff.png");
    private string DocsPath(string name) => Path.Combine(DocsDirectory, name + ".png");

    /// <summary>
    /// Climbs from the current directory to the first folder holding Glowline.slnx, so the tool
    /// also works from a subfolder. Parent is null at the top of the file system, which ends the
    /// loop.
    /// </summary>
    public static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glowline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run the golden tool inside the Glowline repository");
    }

    /// <summary>Compares each picture with its golden; <paramref name="whole"/> also checks for goldens no screen makes.</summary>
    public int Check(IReadOnlyList<Rendered> rendered, bool whole)
    {
        // Counts findings, not screens: one screen can add two, a picture beyond the tolerance and
        // a docs copy that differs.
        int failures = 0;
        foreach (var r in rendered)
        {
            var name = r.Screen.Name;
            DeleteLeftovers(name);
            var fresh = Picture.Load(r.PicturePath);
            if (!File.Exists(GoldenPath(name)))
            {
                // With no golden there is nothing to diff or to hold the docs copy against, so the
                // screen counts once and the loop moves on.
                File.Copy(r.PicturePath, NewPath(name), overwrite: true);
                Console.WriteLine($"FAIL {name}: no golden yet; new picture {Relative(NewPath(name))}");
                failures++;
                continue;
            }
            var golden = Picture.Load(GoldenPath(name));
            var c = PictureComparer.Compare(golden, fresh, _tolerance);
            if (c.Passes)
            {
                // A picture can pass without being identical: if its largest channel difference is
                // 3, this prints 0 pixels beyond 4 levels.
                Console.WriteLine(c.Identical ? $"ok   {name}" : $"ok   {name} ({c.DifferingPixels} pixels beyond {_tolerance.ChannelLevels} levels, budget {c.Budget})");
            }
            else
            {
                File.Copy(r.PicturePath, NewPath(name), overwrite: true);
                PictureComparer.Diff(golden, fresh, _tolerance).Save(DiffPath(name));
                Console.WriteLine($"FAIL {name}: {Describe(c, golden, fresh)}");
                Console.WriteLine($"     new picture {Relative(NewPath(name))}, diff {Relative(DiffPath(name))} (changed pixels in red)");
                failures++;
            }
            // Compares the docs copy with the stored golden, not with the fresh picture, so it is
            // also tested for a screen that has just failed.
            if (File.Exists(GoldenPath(name)) && !SameBytes(GoldenPath(name), DocsPath(name)))
            {
                Console.WriteLine($"FAIL {name}: {Relative(DocsPath(name))} is not a copy of its golden");
                failures++;
            }
        }
        // After a run limited to some screens, the goldens of the others would all look like
        // orphans, hence the flag.
        if (whole)
        {
            foreach (var orphan in Orphans(Directory, rendered))
            {
                Console.WriteLine($"FAIL {Relative(orphan)}: no screen in screens.txt makes it");
                failures++;
            }
        }
        if (failures == 0)
        {
            Console.WriteLine($"golden: all {rendered.Count} screens match");
            return 0;
        }
        Console.WriteLine();
        Console.WriteLine($"golden: {failures} failed. Look at the .new.png and .diff.png pictures: if the change was meant,");
        Console.WriteLine($"        run `{RefreshCommand}` and commit tests/golden/ and docs/screenshots/ with the change;");
        Console.WriteLine("        if not, fix the change.");
        return 1;
    }

    /// <summary>
    /// Rewrites the goldens whose screens changed beyond the tolerance (a picture within it keeps its
    /// old golden, so rounding noise does not churn the files), then copies the goldens to the docs.
    /// </summary>
    public int Refresh(IReadOnlyList<Rendered> rendered, bool whole)
    {
        int changed = 0;
        // File.Copy does not create folders, and the File.Delete of a docs copy further down
        // throws if the folder is missing.
        System.IO.Directory.CreateDirectory(DocsDirectory);
        foreach (var r in rendered)
        {
            var name = r.Screen.Name;
            DeleteLeftovers(name);
            var path = GoldenPath(name);
            if (!File.Exists(path))
            {
                File.Copy(r.PicturePath, path);
                Console.WriteLine($"new      {Relative(path)}");
                changed++;
            }
            else
            {
                var c = PictureComparer.Compare(Picture.Load(path), Picture.Load(r.PicturePath), _tolerance);
                if (!c.Passes)
                {
                    File.Copy(r.PicturePath, path, overwrite: true);
                    Console.WriteLine($"changed  {Relative(path)}: {Describe(c, null, null)}");
                    changed++;
                }
            }
            // Runs for unchanged goldens too, so a missing or outdated docs copy is restored. Such
            // a copy does not add to the changed count.
            if (!SameBytes(path, DocsPath(name))) File.Copy(path, DocsPath(name), overwrite: true);
        }
        if (whole)
        {
            // A removed screen takes its docs copy with it; other pictures in the docs (shots made by
            // hand for the README) are not goldens and stay.
            foreach (var orphan in Orphans(Directory, rendered))
            {
                File.Delete(orphan);
                File.Delete(DocsPath(Path.GetFileNameWithoutExtension(orphan)));
                Console.WriteLine($"removed  {Relative(orphan)}");
                changed++;
            }
        }
        Console.WriteLine(changed == 0
            ? $"golden: all {rendered.Count} goldens already match"
            : $"golden: {changed} goldens changed; review them (git diff --stat tests/golden) and commit them with the change");
        return 0;
    }

    private void DeleteLeftovers(string name)
    {
        File.Delete(NewPath(name));
        File.Delete(DiffPath(name));
    }

    /// <summary>Pictures in <paramref name="dir"/> that no listed screen makes (left over from a removed screen).</summary>
    private static List<string> Orphans(string dir, IReadOnlyList<Rendered> rendered)
    {
        // Ordinal comparison makes names case-sensitive, like the duplicate test in ScreenList.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rendered) names.Add(r.Screen.Name);
        var orphans = new List<string>();
        if (!System.IO.Directory.Exists(dir)) return orphans;
        foreach (var file in System.IO.Directory.GetFiles(dir, "*.png"))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".new.png", StringComparison.Ordinal) || name.EndsWith(".diff.png", StringComparison.Ordinal)) continue;
            if (!names.Contains(Path.GetFileNameWithoutExtension(name))) orphans.Add(file);
        }
        // GetFiles promises no order; sorting keeps the report the same from run to run.
        orphans.Sort(StringComparer.Ordinal);
        return orphans;
    }

    /// <summary>
    /// Called only for comparisons that failed. Refresh passes no pictures, so a size change is
    /// then reported without the two sizes.
    /// </summary>
    private static string Describe(Comparison c, Picture? golden, Picture? fresh)
    {
        if (c.SizeDiffers)
            return golden != null && fresh != null
                ? $"size changed from {golden.Width}x{golden.Height} to {fresh.Width}x{fresh.Height}"
                : "size changed";
        // The bounds are inclusive. The budget is at least 8, so a failure at equal size has nine
        // or more differing pixels, and the starting values Compare gives the bounds have been
        // replaced by real coordinates.
        var (x0, y0, x1, y1) = c.Bounds;
        return $"{c.DifferingPixels} pixels differ by more than {Tolerance.Default.ChannelLevels} levels (budget {c.Budget}, largest {c.MaxChannelDifference}), " +
               $"within x {x0}..{x1}, y {y0}..{y1} from the top left";
    }

    /// <summary>
    /// A missing file on either side counts as different. The test is on file bytes, so a PNG with
    /// equal pixels but another encoding differs as well.
    /// </summary>
    private static bool SameBytes(string a, string b) =>
        File.Exists(a) && File.Exists(b) && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private string Relative(string path) => Path.GetRelativePath(root, path);
}
