using System.Globalization;
using Glowline.Engine;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// What the game leaves behind when something it did not expect ends the run: the exception and a
/// short context go to the log and to <c>crash-TIME.txt</c> beside the log file.
/// </summary>
public static class CrashReport
{
    public const int ExitCode = 3;

    /// <summary>Writes the report; returns the crash file's path, or null when only the log got it.</summary>
    public static string? Write(Exception e, string context, string directory)
    {
        Log.Error($"Glowline crashed ({context}): {e.GetType().Name}: {e.Message}");
        var text = $"Glowline {BuildInfo.Version} crashed at {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z\n" +
                   $"Context: {context}\nOS: {Environment.OSVersion}, .NET {Environment.Version}\n\n{e}\n";
        try
        {
            Directory.CreateDirectory(directory);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var path = Path.Combine(directory, $"crash-{stamp}.txt");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(directory, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, text);
            Log.Error($"Crash report written to {path}");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write a crash report in {directory}: {io.Message}");
            try { Console.Error.WriteLine(text); }
            catch (IOException) { /* nowhere left to write */ }
            return null;
        }
    }
}
