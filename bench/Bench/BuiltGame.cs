using System.Diagnostics;

namespace Glowline.Bench;

/// <summary>The Release build of the game, run as a fresh process the way a player starts it.</summary>
internal static class BuiltGame
{
    public const string BuildHint = "build it with 'dotnet build src/Desktop -c Release'";

    /// <summary>The game's executable, or null (with the reason printed under <paramref name="bench"/>'s name) when it is not built.</summary>
    public static string? Find(string bench)
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Glowline.exe" : "Glowline");
        if (File.Exists(game)) return game;
        Console.WriteLine($"{bench}: no game at {game}; {BuildHint}");
        return null;
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> until it exits; its log and start-up profile go under
    /// <paramref name="stateHome"/>, away from the user's own. Returns what it printed; throws when it failed.
    /// </summary>
    public static string Run(string game, string stateHome, IEnumerable<string> args, out double seconds)
    {
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = stateHome;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {error.Result}");
        return output;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glowline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run the bench inside the Glowline repository");
    }
}
