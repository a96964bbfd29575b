/*
 * Runs the file-backed Store against real files in a temporary directory: round trips, backups,
 * and recovery from interrupted saves, damage and obstacles. Many tests save through one Store,
 * change the files behind its back, then open another Store on the same directory as a restarted
 * program would. A successful save leaves the new values in store.json and the previous ones in
 * store.json.bak, so after SaveTwoGenerations a "Level" of 2 means the main file was loaded and 1
 * means the backup. The constructor starts the log capture that the LogLines.HasError checks read.
 */
using System.Text;
using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

[Collection("Serial")]
public sealed class FileStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public FileStoreTests() => Log.StartCapture();

    public void Dispose() => _dir.Dispose();

    private string MainFile => _dir.File("store.json");
    private string BackupFile => _dir.File("store.json.bak");

    /// <summary>
    /// Each call builds a separate Store that loads from disk, so a value seen through it must have
    /// reached a file.
    /// </summary>
    private Store Open() => Store.OpenFile(_dir.Path);

    /// <summary>Saves one store state with "Level" = 1 and a second with "Level" = 2, so the backup holds the first.</summary>
    private void SaveTwoGenerations()
    {
        // Disposal flushes only pending changes. After the second save there are none, so no third
        // write pushes "Level" = 2 into the backup.
        using var store = Open();
        store.SetInt("Level", 1);
        store.SetString("Sound", "Enabled");
        Assert.True(store.Save());
        store.SetInt("Level", 2);
        Assert.True(store.Save());
    }

    [Fact]
    public void AReopenedStoreSeesSavedValuesButNotUnsavedOnes()
    {
        var first = Open();
        first.SetInt("Level", 3);
        first.SetFloat("TotalCurrency", 250.75f);
        Assert.True(first.Save());
        first.SetInt("Level", 4);           // pending only
        first.SetString("Sound", "Disabled");

        // The first store is still open with pending changes, so this one shows just what its Save
        // put on disk.
        var second = Open();
        Assert.Equal(3, second.GetInt("Level"));
        Assert.Equal(250.75f, second.GetFloat("TotalCurrency"));
        Assert.False(second.HasKey("Sound"));

        first.Dispose(); // shutdown flush
        var third = Open();
        Assert.Equal(4, third.GetInt("Level"));
        Assert.Equal("Disabled", third.GetString("Sound"));
        Assert.Empty(_dir.Files("*.tmp"));
    }

    [Fact]
    public void AMissingDirectoryIsAFreshStoreAndTheFirstSaveCreatesIt()
    {
        var nested = Path.Combine(_dir.Path, "a", "b");
        var store = Store.OpenFile(nested);
        Assert.Equal(0, store.Count);
        // A store that does not exist yet is a normal start and must not be logged as an error.
        Assert.False(LogLines.HasError("Store"));

        store.SetInt("Level", 1);
        Assert.True(store.Save());
        Assert.True(File.Exists(Path.Combine(nested, "store.json")));
    }

    [Fact]
    public void ValuesRoundTripExactlyThroughTheFile()
    {
        // These values sit at the edges of the format: negative zero, the smallest and largest
        // magnitudes, 16777216 (2 to the 24th, past which a float skips integers), and NaN and the
        // infinities, which JSON numbers cannot express.
        float[] floats = { 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777216f, 123456.79f, 1e-38f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        int[] ints = { int.MinValue, -1, 0, int.MaxValue };
        string[] strings = { "", "Enabled", "quote \" backslash \\ slash /", "line\nbreak\ttab", "ünïcødé ✂ 🙂", "{\"int\":{}}" };

        var store = Open();
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++) store.SetInt("i" + i, ints[i]);
        for (int i = 0; i < strings.Length; i++) store.SetString("s" + i, strings[i]);
        store.SetInt("key with \"quotes\" and ünïcode", 7);
        Assert.True(store.Save());

        var reopened = Open();
        // Bits are compared because -0f and 0f count as equal in an ordinary comparison. The
        // default of 99 makes a lost key or a changed type fail instead of passing as zero.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i, 99f)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reopened.GetInt("i" + i, 99));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], reopened.GetString("s" + i, "missing"));
        Assert.Equal(7, reopened.GetInt("key with \"quotes\" and ünïcode"));
        Assert.Equal(store.Count, reopened.Count); // and types kept: nothing read back as another kind
        Assert.Equal(0, reopened.GetInt("f0"));
    }

    [Fact]
    public void EachSaveKeepsThePreviousFileAsTheBackup()
    {
        SaveTwoGenerations();
        var backup = Store.OpenFile(_dir.Path, "store.json.bak");
        Assert.Equal(1, backup.GetInt("Level"));
        Assert.Equal(2, Open().GetInt("Level"));
    }

    [Theory]
    [InlineData("nothing")]  // killed right after creating the temp file
    [InlineData("half")]     // killed while writing it
    [InlineData("complete")] // killed after the fsync, before the rename
    public void AKillBeforeTheRenameLeavesThePreviousValuesLoadable(string tempState)
    {
        SaveTwoGenerations();
        // These are the bytes of a whole, valid store with "Level" = 3. Even the complete case
        // must not be loaded, since a save counts only once its temp file has been renamed over
        // the main file.
        var newer = StoreFileFormat.Encode(new Dictionary<string, StoreValue> { ["Level"] = StoreValue.Of(3) });
        var temp = tempState switch
        {
            "nothing" => Array.Empty<byte>(),
            "half" => newer[..(newer.Length / 2)],
            _ => newer,
        };
        File.WriteAllBytes(MainFile + ".tmp", temp);

        var store = Open();
        Assert.Equal(2, store.GetInt("Level"));
        // The main file loaded normally, so nothing needs writing back; the leftover temp file is
        // deleted, not set aside as corrupt.
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Empty(_dir.Files("*.corrupt-*"));

        store.SetInt("Level", 5);
        Assert.True(store.Save());
        Assert.Equal(5, Open().GetInt("Level"));
    }

    public static TheoryData<string> Damage => new()
    {
        "truncated", "empty", "garbage", "flipped byte", "plain json", "header only",
        "sealed bad utf-8", "sealed lone surrogate", "sealed bad utf-8 key", "sealed deep nesting",
    };

    // A payload with a correct header and checksum, so only the JSON reader can catch it.
    private static byte[] Sealed(byte[] payload)
    {
        // The format is one ASCII header line with the payload's length in bytes and its SHA-256
        // in lower-case hex, then the payload directly after the newline. Both are computed from
        // the given payload, so they match however broken its JSON is.
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(payload));
        var header = Encoding.ASCII.GetBytes($"glowline-store 1 length={payload.Length} sha256={hash}\n");
        return [.. header, .. payload];
    }

    private void DamageMainFile(string how)
    {
        var bytes = File.ReadAllBytes(MainFile);
        byte[] damaged = how switch
        {
            "truncated" => bytes[..(bytes.Length * 2 / 3)],
            "empty" => Array.Empty<byte>(),
            "garbage" => Encoding.UTF8.GetBytes("\u0001\u0002 not a store at all \uFFFD\n\n{{{"),
            "flipped byte" => Flip(bytes, bytes.Length - 10),
            "plain json" => Encoding.UTF8.GetBytes("{\"int\":{\"Level\":9}}"),
            "sealed bad utf-8" => Sealed([.. "{\"string\":{\"Sound\":\""u8, 0xC3, 0x28, .. "\"}}"u8]),
            "sealed lone surrogate" => Sealed("{\"string\":{\"Sound\":\"\\ud800\"}}"u8.ToArray()),
            "sealed bad utf-8 key" => Sealed([.. "{\"int\":{\""u8, 0xFF, .. "\":1}}"u8]),
            "sealed deep nesting" => Sealed(Encoding.ASCII.GetBytes(new string('[', 5000) + new string(']', 5000))),
            _ => bytes[..(Array.IndexOf(bytes, (byte)'\n') + 1)],
        };
        File.WriteAllBytes(MainFile, damaged);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with 0x20 inverts one bit, so the byte is sure to change: 0x61 becomes 0x41. Working
        // on a clone leaves the caller's array as it was.
        copy[at] ^= 0x20;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsSetAsideLoggedAndTheBackupLoads(string how)
    {
        SaveTwoGenerations();
        DamageMainFile(how);
        // Kept so that the file set aside can be compared byte for byte: recovery must preserve
        // the damaged data.
        var damagedBytes = File.ReadAllBytes(MainFile);

        var store = Open();

        Assert.Equal(1, store.GetInt("Level"));
        Assert.Equal("Enabled", store.GetString("Sound"));
        var aside = Assert.Single(_dir.Files("store.json.corrupt-*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(MainFile));
        Assert.True(LogLines.HasError("Store:", MainFile, "moved it to", aside));

        // The recovered values are written back at once at the next flush, and the backup survives.
        Assert.True(store.IsDirty);
        store.Dispose();
        Assert.Equal(1, Open().GetInt("Level"));
        Assert.Equal(1, Store.OpenFile(_dir.Path, "store.json.bak").GetInt("Level"));
    }

    [Fact]
    public void ADamagedFileWithNoUsableBackupGivesAFreshStore()
    {
        SaveTwoGenerations();
        DamageMainFile("truncated");
        File.WriteAllText(BackupFile, "garbage");

        var store = Open();

        // With neither file readable the store starts empty instead of throwing, and each damaged
        // file is set aside under its own name.
        Assert.Equal(0, store.Count);
        Assert.Single(_dir.Files("store.json.corrupt-*"));
        Assert.Single(_dir.Files("store.json.bak.corrupt-*"));
        Assert.True(LogLines.HasError("no usable store or backup"));

        store.SetInt("Level", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("Level"));
    }

    [Fact]
    public void AMissingMainFileFallsBackToTheBackup()
    {
        // What a run leaves when it set a damaged file aside and ended before saving again.
        SaveTwoGenerations();
        File.Delete(MainFile);

        var store = Open();
        Assert.Equal(1, store.GetInt("Level"));
        // Values taken from the backup count as unsaved, so the next flush writes a main file
        // again even if the caller changes nothing.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void ASaveThatCannotWriteReportsFailureAndKeepsTheValues()
    {
        // A plain file where the store's directory should be: every save fails, whatever the user's rights.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var store = Store.OpenFile(blocked);
        store.SetInt("Level", 6);

        Assert.False(store.Save());
        Assert.True(store.LastSaveFailed);
        Assert.Equal(6, store.GetInt("Level"));
        Assert.True(LogLines.HasError("could not save", blocked));

        // With the obstacle gone, the same store object still holds "Level" = 6, and its retry can
        // create the directory and write the file.
        File.Delete(blocked);
        Assert.True(store.Save());
        Assert.Equal(6, Store.OpenFile(blocked).GetInt("Level"));
    }

    [Fact]
    public void SomethingOtherThanAFileAtTheStoreNameIsSetAsideWithoutHanging()
    {
        SaveTwoGenerations();
        File.Delete(MainFile);
        Directory.CreateDirectory(MainFile);
        // Opening moves the directory aside, which frees the name for the pipe below. This store
        // saves nothing, so the backup stays at "Level" = 1 for the later opens.
        Assert.Equal(1, Open().GetInt("Level"));
        Assert.Single(Directory.GetDirectories(_dir.Path, "store.json.corrupt-*"));

        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(0, LogTests.Mkfifo(MainFile)); // a plain open of a pipe waits for a writer forever
        int level = 0;
        // A background thread cannot keep the test process alive if the open hangs, and the timed
        // Join turns a hang into a failure. After a successful Join the value written to level is
        // safe to read here.
        var opening = new Thread(() => level = Open().GetInt("Level")) { IsBackground = true };
        opening.Start();
        Assert.True(opening.Join(TimeSpan.FromSeconds(10)), "opening a store that is a named pipe hung");
        Assert.Equal(1, level);

        // Directory.GetFiles lists the pipe but not the directory set aside earlier, so exactly
        // one match is expected.
        File.Move(Assert.Single(_dir.Files("store.json.corrupt-*")), _dir.File("old-pipe"));
        File.CreateSymbolicLink(MainFile, "/dev/zero"); // endless: only a capped read survives it
        Assert.Equal(1, Open().GetInt("Level"));
    }

    [Fact]
    public void ADirectoryInTheWayOfTheBackupIsSetAsideAndSavingGoesOn()
    {
        SaveTwoGenerations();
        Directory.CreateDirectory(BackupFile + "-dir");
        File.Delete(BackupFile);
        Directory.Move(BackupFile + "-dir", BackupFile);

        var store = Open();
        // The main file holds 2 here. The first save meets the directory at the backup's name and
        // moves it to a "blocked" name; the second then turns the file holding 3 into the backup
        // and writes 4.
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        store.SetInt("Level", 4);
        Assert.True(store.Save());

        Assert.Equal(4, Open().GetInt("Level"));
        Assert.Equal(3, Store.OpenFile(_dir.Path, "store.json.bak").GetInt("Level"));
        Assert.Single(Directory.GetDirectories(_dir.Path, "store.json.bak.blocked-*"));
    }

    [Fact]
    public void ATempFileLinkedElsewhereIsNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        // Opening a store deletes a leftover temp file, so the link has to be planted after this
        // line to still be there at the save.
        var store = Open();
        store.SetInt("Level", 5);
        File.CreateSymbolicLink(MainFile + ".tmp", victim); // planted after the store was opened
        Assert.True(store.Save());
        // A save that opened the existing temp name for writing would have followed the link and
        // replaced this text.
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(5, Open().GetInt("Level"));
    }
}
