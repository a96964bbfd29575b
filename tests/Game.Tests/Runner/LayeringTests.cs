/*
 * Enforces the boundaries by reading the source text under src/Game instead of running the game.
 * Each test gathers every offending file or line into a list and asserts that it is empty, so one
 * failure shows all the problems together.
 */
namespace Glowline.Game.Tests.Runner;

/// <summary>The runner is a game of its own that the salon plugs into; nothing in it may lean on the salon,
/// and neither finds what the builders made by its place among its siblings.</summary>
public class LayeringTests
{
    private static string GameSource()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the result
        // does not depend on the build's output path. Finding none throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glowline.slnx"))) return Path.Combine(dir.FullName, "src", "Game");
        throw new DirectoryNotFoundException("no Glowline.slnx above the test binaries");
    }

    [Fact]
    public void The_runner_names_nothing_of_the_salon_and_nobody_adds_to_its_classes_from_outside()
    {
        var game = GameSource();
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(game, "runner"), "*.cs", SearchOption.AllDirectories))
            if (File.ReadAllText(file).Contains("Glowline.Game.Salon", StringComparison.Ordinal)) problems.Add(file + " uses the salon");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // The trailing separator limits the skip to the runner folder itself; a sibling whose
            // name merely begins with "runner" is still searched.
            if (file.StartsWith(Path.Combine(game, "runner") + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (File.ReadAllText(file).Contains("namespace Glowline.Game.Runner;", StringComparison.Ordinal)) problems.Add(file + " adds to the runner from outside");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Runner_and_salon_code_reach_builder_made_objects_by_reference_not_by_child_position()
    {
        var game = GameSource();
        // Matches a literal position such as GetChild(0) or ChildCount - 1, but not GetChild(i),
        // so loops over children are allowed.
        var literal = new System.Text.RegularExpressions.Regex(@"GetChild\(\s*\d|ChildCount\s*-\s*\d");
        var problems = new List<string>();
        foreach (var folder in new[] { "runner", "salon" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(game, folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (literal.IsMatch(lines[i])) problems.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.Empty(problems);
    }
}
