/*
 * Pins how DataPaths chooses its directories and turns a save name into a file path. The
 * constructor remembers the environment variables the tests change, clears the override and starts
 * a log capture; Dispose puts the variables back and clears the override again. A refusal has to
 * show twice, as a null path and as an error line that LogLines.HasError finds in that capture.
 */
using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

// Changes process-wide state: the override and environment variables.
[Collection("Serial")]
public sealed class DataPathsTests : IDisposable
{
    private static readonly string[] Variables = { DataPaths.DataDirectoryVariable, "XDG_DATA_HOME", "XDG_STATE_HOME" };
    private readonly Dictionary<string, string?> _saved = new();
    private readonly TempDirectory _dir = new();

    public DataPathsTests()
    {
        // An unset variable is remembered as null, and setting a variable to null removes it, so
        // Dispose leaves it unset rather than empty.
        foreach (var name in Variables) _saved[name] = Environment.GetEnvironmentVariable(name);
        DataPaths.Override(null);
        Log.StartCapture();
    }

    public void Dispose()
    {
        foreach (var pair in _saved) Environment.SetEnvironmentVariable(pair.Key, pair.Value);
        DataPaths.Override(null);
        _dir.Dispose();
    }

    [Fact]
    public void TheOptionBeatsTheVariableWhichBeatsTheUsersDataDirectory()
    {
        var xdg = Path.Combine(_dir.Path, "xdg");
        var fromVariable = Path.Combine(_dir.Path, "env");
        var fromOption = Path.Combine(_dir.Path, "option");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        // This variable outranks XDG_DATA_HOME, so a value inherited from the machine running the
        // tests would hide the Linux checks below.
        Environment.SetEnvironmentVariable(DataPaths.DataDirectoryVariable, null);

        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(xdg, "glowline"), DataPaths.DataDirectory);
            // A relative value is passed over, not joined to the current directory, so the default
            // under the home directory applies.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "glowline"), DataPaths.DataDirectory);
        }

        Environment.SetEnvironmentVariable(DataPaths.DataDirectoryVariable, fromVariable);
        Assert.Equal(fromVariable, DataPaths.DataDirectory);

        DataPaths.Override(fromOption);
        Assert.Equal(fromOption, DataPaths.DataDirectory);
        Assert.Equal(Path.Combine(fromOption, "paint"), DataPaths.PaintDirectory);

        // The variable counts again as soon as the override is cleared, so the result of the
        // earlier reads must not be cached.
        DataPaths.Override(null);
        Assert.Equal(fromVariable, DataPaths.DataDirectory);
    }

    [Fact]
    public void LogsGoToTheUsersStateDirectory()
    {
        if (!OperatingSystem.IsLinux()) return;
        var state = Path.Combine(_dir.Path, "state");
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
        Assert.Equal(Path.Combine(state, "glowline"), DataPaths.LogDirectory);

        Environment.SetEnvironmentVariable("XDG_STATE_HOME", null);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "state", "glowline"), DataPaths.LogDirectory);
    }

    /// <summary>
    /// The extension works with or without its dot, and an empty one adds no dot. A dot inside the
    /// name stays part of the name: "visage.ünï" with "raw" gives "visage.ünï.raw".
    /// </summary>
    [Theory]
    [InlineData("Machine0_Level3", "png", "Machine0_Level3.png")]
    [InlineData("Machine0_Level3", ".png", "Machine0_Level3.png")]
    [InlineData("face mask 2", ".png", "face mask 2.png")]
    [InlineData("visage.ünï", "raw", "visage.ünï.raw")]
    [InlineData("Level1", "", "Level1")]
    public void ASaveNameBecomesAFileInThePaintDirectory(string name, string extension, string expectedFile)
    {
        DataPaths.Override(_dir.Path);
        var path = DataPaths.ResolveSaveFile(name, extension);
        Assert.Equal(Path.Combine(_dir.Path, "paint", expectedFile), path);
        Assert.False(LogLines.HasError("DataPaths"));
    }

    /// <summary>
    /// Where a name breaks several rules, the expected text also fixes which one is reported:
    /// "../store" holds ".." too but must be refused for its separator, and "/etc/passwd" for being
    /// rooted. "com1.save" shows that a device name counts in lower case and with an extension. The
    /// last name is one character over the limit.
    /// </summary>
    public static TheoryData<string?, string> RefusedNames => new()
    {
        { null, "is empty" },
        { "", "is empty" },
        { "   ", "is empty" },
        { "..", "contains \"..\"" },
        { "../store", "contains a path separator" },
        { "..\\store", "contains a path separator" },
        { "a..b", "contains \"..\"" },
        { "paint/../../x", "contains a path separator" },
        { "/etc/passwd", "is a rooted path" },
        { "C:\\Windows\\x", "contains" },
        { "C:x", "contains the character U+003A" },
        { "a\0b", "contains the character U+0000" },
        { "tab\there", "contains the character U+0009" },
        { "what?", "contains the character U+003F" },
        { "star*", "contains the character U+002A" },
        { "trailing.", "ends with a dot or a space" },
        { "trailing ", "ends with a dot or a space" },
        { "NUL", "is a reserved device name" },
        { "com1.save", "is a reserved device name" },
        { new string('x', DataPaths.MaxSaveNameLength + 1), "is longer than" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void ASaveNameThatCouldLeaveThePaintDirectoryIsRefusedWithAnError(string? name, string reason)
    {
        DataPaths.Override(_dir.Path);
        Assert.Null(DataPaths.ResolveSaveFile(name, ".png"));
        // Both fragments must be in the same error line, so an unrelated error cannot satisfy the
        // check.
        Assert.True(LogLines.HasError("DataPaths: refused the save name", reason));
    }

    /// <summary>
    /// A lone dot is refused, although an empty extension is accepted.
    /// </summary>
    [Theory]
    [InlineData("../png")]
    [InlineData("p/ng")]
    [InlineData(".")]
    public void ABadExtensionIsRefusedToo(string extension)
    {
        DataPaths.Override(_dir.Path);
        // "face" is an acceptable name, so only the extension can cause the null.
        Assert.Null(DataPaths.ResolveSaveFile("face", extension));
        Assert.True(LogLines.HasError("DataPaths: refused the file extension"));
    }
}
