namespace Glowline.Engine.Tests.Storage;

/// <summary>A fresh directory under the system temp folder, removed with everything in it.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glowline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files(string pattern) => Directory.GetFiles(Path, pattern);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

internal static class LogLines
{
    /// <summary>Whether an error line holding every fragment was logged (copied first: other tests may log meanwhile).</summary>
    public static bool HasError(params string[] fragments)
    {
        foreach (var line in Log.Recent.ToArray())
        {
            if (line == null || !line.StartsWith("ERROR ", StringComparison.Ordinal)) continue;
            bool all = true;
            foreach (var f in fragments) all &= line.Contains(f, StringComparison.Ordinal);
            if (all) return true;
        }
        return false;
    }
}
