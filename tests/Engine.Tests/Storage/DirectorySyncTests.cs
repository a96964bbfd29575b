using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

/// <summary>
/// A save whose file was renamed into place but whose directory could not be synced: the new values
/// are there, the save says it failed (a power cut could still undo the rename), and the next save
/// retries and keeps a good backup.
/// </summary>
[Collection("Serial")]
public sealed class DirectorySyncTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private bool _syncFails;

    public DirectorySyncTests() => Log.StartCapture();

    public void Dispose() => _dir.Dispose();

    private Store Open() => new(new FileStoreBackend(_dir.Path)
    {
        DirectorySync = _ => { if (_syncFails) throw new IOException("could not sync the directory (errno 5)"); },
    });

    private int LevelIn(string fileName)
    {
        var values = new Dictionary<string, StoreValue>();
        Assert.True(StoreFileFormat.TryDecode(File.ReadAllBytes(_dir.File(fileName)), values, out var problem), problem);
        return values["Level"].AsInt;
    }

    [Fact]
    public void The_new_values_are_in_place_the_failure_is_reported_and_the_next_save_retries()
    {
        using var store = Open();
        store.SetInt("Level", 1);
        Assert.True(store.Save());

        _syncFails = true;
        store.SetInt("Level", 2);
        Assert.False(store.Save());
        Assert.True(store.LastSaveFailed);
        Assert.True(LogLines.HasError("could not sync the directory"));
        Assert.Equal(2, LevelIn("store.json"));
        Assert.Equal(1, LevelIn("store.json.bak"));

        _syncFails = false;
        Assert.True(store.Save());
        Assert.False(store.LastSaveFailed);
        Assert.Equal(2, LevelIn("store.json"));
        Assert.Equal(2, LevelIn("store.json.bak")); // the file the failed sync left was whole
    }

    [Fact]
    public void A_first_save_that_could_not_be_synced_becomes_the_backup_of_the_next()
    {
        using var store = Open();
        _syncFails = true;
        store.SetInt("Level", 1);
        Assert.False(store.Save());
        _syncFails = false;
        store.SetInt("Level", 2);
        Assert.True(store.Save());
        Assert.Equal(2, LevelIn("store.json"));
        Assert.Equal(1, LevelIn("store.json.bak"));
    }
}
