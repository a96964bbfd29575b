using System.Diagnostics;

namespace Glowline.Golden;

/// <summary>The outcome of rendering one screen: the picture's path, or why there is none.</summary>
public sealed record Rendered(Screen Screen, string PicturePath, string? Failure, string LogPath);

/// <summary>
/// Renders a screen in the real window on its own virtual X server, from a fresh store in a scratch
/// data directory. A server per screen keeps parallel runs apart (no shared focus or screen size), and
/// the server picks a free display itself, so runs of other people on the machine do not collide.
/// </summary>
public sealed class ScreenRunner(string repoRoot, string gameExecutable, string workDirectory)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private const int Attempts = 3;

    public Rendered Render(Screen screen)
    {
        // The machine is shared: now and then a fresh server's display is gone again before the game
        // connects (another run's server on the same number shutting down). That says nothing about the
        // picture, so the screen is rendered again on a new server.
        Rendered r = RenderOnce(screen);
        for (int attempt = 1; attempt < Attempts && r.Failure != null && CouldNotOpenDisplay(r.LogPath); attempt++)
        {
            Console.WriteLine($"golden: {screen.Name} could not open its display; rendering it again on a new X server");
            r = RenderOnce(screen);
        }
        return r;
    }

    private static bool CouldNotOpenDisplay(string logPath) =>
        File.Exists(logPath) && File.ReadAllText(logPath).Contains("Failed to open display", StringComparison.Ordinal);

    private Rendered RenderOnce(Screen screen)
    {
        var dir = Path.Combine(workDirectory, screen.Name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var picture = Path.Combine(dir, screen.Name + ".png");
        var logPath = Path.Combine(dir, "game.log");
        using var xserver = StartXServer(screen, out int display, out string? xFailure);
        if (xserver == null) return new Rendered(screen, picture, xFailure, logPath);
        try
        {
            var start = new ProcessStartInfo(gameExecutable)
            {
                WorkingDirectory = repoRoot,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment["DISPLAY"] = ":" + display;
            // Logs of the run stay in its scratch folder, not in the user's state directory.
            start.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
            foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--reset", "--mute",
                         "--frames", screen.Frame.ToString(), "--screenshot", picture, "--draw-shot-only" })
                start.ArgumentList.Add(a);
            foreach (var a in screen.GameArguments) start.ArgumentList.Add(a);

            using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(Limit))
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            File.WriteAllText(logPath, output.Result + errors.Result);
            string? failure = null;
            if (game.ExitCode != 0) failure = $"the game exited with code {game.ExitCode}";
            else if (!File.Exists(picture)) failure = "the game saved no screenshot";
            else if (HasErrorLine(output.Result)) failure = "the game logged errors";
            return new Rendered(screen, picture, failure, logPath);
        }
        finally
        {
            Stop(xserver);
        }
    }

    private static Process? StartXServer(Screen screen, out int display, out string? failure)
    {
        display = -1;
        failure = null;
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd 1: the server chooses an unused display and prints its number once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{screen.DisplayWidth}x{screen.DisplayHeight}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        Process? x;
        try { x = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception e)
        {
            failure = $"cannot start Xvfb ({e.Message}); install the xvfb package";
            return null;
        }
        if (x == null) { failure = "cannot start Xvfb"; return null; }
        _ = x.StandardError.ReadToEndAsync();
        var line = x.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out display))
        {
            failure = "Xvfb did not report a display";
            Stop(x);
            x.Dispose();
            return null;
        }
        return x;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { } // already gone
    }

    private static bool HasErrorLine(string log)
    {
        foreach (var line in log.Split('\n'))
            if (line.StartsWith("ERROR", StringComparison.Ordinal)) return true;
        return false;
    }
}
