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
    /// <summary>Whether this test logged an error line holding every fragment (the test class starts the capture).</summary>
    public static bool HasError(params string[] fragments)
    {
        var capture = Log.CurrentCapture ?? throw new InvalidOperationException("The test did not start a log capture.");
        foreach (var line in capture.Errors)
        {
            bool all = true;
            foreach (var f in fragments) all &= line.Contains(f, StringComparison.Ordinal);
            if (all) return true;
        }
        return false;
    }
}
