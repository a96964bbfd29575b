using System.Diagnostics;

namespace Glowline.Golden;

/// <summary>
/// Builds the game in Release, the build the pictures are taken from. The version is pinned: the
/// settings panel shows it, and one stamped from git would change the picture with every commit.
/// </summary>
public static class GameBuild
{
    public const string PinnedVersion = "0.0.0-golden";

    public static string Executable(string root) =>
        Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Glowline.exe" : "Glowline");

    public static bool Run(string root)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", "src/Desktop", "-c", "Release", "-v", "q", "-nologo", "-p:GlowlineVersion=" + PinnedVersion }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine(output + errors.Result);
        Console.Error.WriteLine("golden: the game did not build");
        return false;
    }
}
