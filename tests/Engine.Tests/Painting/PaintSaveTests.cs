/*
 * Checks that painted surfaces are written to disk and come back under their save names, and what
 * happens when the file or the name is bad. A test usually paints one fixture, saves it by ending,
 * pausing or an explicit call, then makes a second fixture with the same name and steps it to
 * load. The data directory is redirected for the length of a test, so PaintPath and the surfaces
 * resolve to the same temporary files. Errors are read back from the log through LogLines.
 */
using System.Numerics;
using Glowline.Engine.Painting;
using Glowline.Engine.Rendering;
using Glowline.Engine.Storage;
using Glowline.Engine.Tests.Storage;

namespace Glowline.Engine.Tests.Painting;

// Points the data directory at a temporary one and reads the log.
[Collection("Serial")]
public sealed class PaintSaveTests : IDisposable
{
    private static readonly Color Green = new(0.2f, 0.8f, 0.3f);
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with its own directory and
    /// capture.
    /// </summary>
    public PaintSaveTests()
    {
        DataPaths.Override(_dir.Path);
        Log.StartCapture();
    }

    public void Dispose()
    {
        // Undone before the directory is deleted, so the data path does not point to a missing
        // place.
        DataPaths.Override(null);
        _dir.Dispose();
    }

    /// <summary>
    /// The plane has 16 × 16 texels, so a full face counts 256. The name and mode are set before
    /// the first frame.
    /// </summary>
    private static PaintFixture Face(string? name, PaintSaveMode mode = PaintSaveMode.Automatic) =>
        new(MeshKind.Plane, 16, configure: s => { s.SaveName = name; s.SaveMode = mode; });

    private static string PaintPath(string name) => Path.Combine(DataPaths.PaintDirectory, name + ".paint");

    [Fact]
    public void AutomaticPaintIsSavedWhenTheSurfaceEndsAndComesBackUnderItsName()
    {
        var f = Face("maskApplying125-31");
        f.Step();
        f.Surface.Paint(new Vector3(0.25f, 0, 0.25f), 0.2f, Green);
        var painted = f.CountPainted();
        // An automatic surface saves as it ends; the file is checked after one more frame, when
        // the destruction has been carried out.
        f.World.Destroy(f.Object);
        f.Step();
        Assert.True(File.Exists(PaintPath("maskApplying125-31")));

        var g = Face("maskApplying125-31");
        var counter = g.AddCounter();
        g.Step();
        Assert.Equal(painted, g.CountPainted());
        // x 0.25 is three quarters across, texel 12 of 16, and rows count from the far edge, so z
        // 0.25 falls between rows 3 and 4.
        PaintableSurfaceTests.AssertNear(Green, g.Surface.GetPaint(12, 3));
        Assert.Equal(painted, counter.PaintedTexels);
        // Loading is not a change, or a face that was only looked at would be written again.
        Assert.False(g.Surface.HasUnsavedChanges);

        // Another name is another face: clean.
        var h = Face("maskApplying125-32");
        h.Step();
        Assert.Equal(0, h.CountPainted());
    }

    [Fact]
    public void PausingSavesAndUntouchedOrManualSurfacesWriteNothing()
    {
        var painted = Face("paused");
        var untouched = Face("untouched");
        var manual = Face("manual", PaintSaveMode.Manual);
        painted.Step();
        untouched.Step();
        manual.Step();
        painted.Surface.Paint(Vector3.Zero, 0.3f, Green);
        manual.Surface.Paint(Vector3.Zero, 0.3f, Green);

        // No step follows, so the save has to finish inside this call.
        painted.World.SetAppPaused(true);
        untouched.World.SetAppPaused(true);
        manual.World.SetAppPaused(true);
        Assert.True(File.Exists(PaintPath("paused")));
        Assert.False(File.Exists(PaintPath("untouched")));
        Assert.False(File.Exists(PaintPath("manual")));
        Assert.True(manual.Surface.Save());
        Assert.True(File.Exists(PaintPath("manual")));
    }

    [Fact]
    public void ANameGivenLaterWithAutomaticModeLoadsAtOnce()
    {
        var f = Face("restored");
        f.Step();
        f.Surface.Fill(Green);
        Assert.True(f.Surface.Save());

        // As a machine restores a customer: the scene's surface is live, then gets its saved name.
        var g = Face(null, PaintSaveMode.Manual);
        g.Step();
        g.Surface.SaveName = "restored";
        // In manual mode a name alone loads nothing; the change of mode below does.
        Assert.Equal(0, g.CountPainted());
        g.Surface.SaveMode = PaintSaveMode.Automatic;
        Assert.Equal(256, g.CountPainted());
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void ARefusedSaveNameStartsCleanWithAnErrorAndWritesNothing(string name)
    {
        var f = Face(name, PaintSaveMode.Automatic);
        f.Step();
        Assert.Equal(0, f.CountPainted());
        Assert.True(LogLines.HasError("save name"));
        f.Surface.Paint(Vector3.Zero, 0.3f, Green);
        // A refused name makes Save return false rather than throw.
        Assert.False(f.Surface.Save());
        f.World.Destroy(f.Object);
        f.Step();
        // Looks through the whole data directory, not only the paint directory, after the paint,
        // the explicit save and the automatic one at the end have all had their chance to write.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    public void ADamagedFileIsSetAsideAndTheSurfaceStartsCleanWithAnError(string damage)
    {
        var f = Face("face");
        f.Step();
        f.Surface.Fill(Green);
        Assert.True(f.Surface.Save());
        var path = PaintPath("face");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "garbage": bytes = "not paint at all"u8.ToArray(); break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flips one bit and keeps the length, so only a check of the content can notice it.
            default: bytes[100] ^= 0x40; break;
        }
        File.WriteAllBytes(path, bytes);

        var g = Face("face");
        g.Step();
        // Only one save was made, so there is no earlier copy to fall back on and the face starts
        // clean.
        Assert.Equal(0, g.CountPainted());
        Assert.True(LogLines.HasError("face.paint"));
        Assert.Single(Directory.GetFiles(_dir.Path, "face.paint.damaged-*", SearchOption.AllDirectories));
        // The damaged file was moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void EachDamagedFileIsKeptUnderItsOwnName()
    {
        var path = PaintPath("face");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (int i = 0; i < 3; i++)
        {
            // Each pass puts a new damaged file under the same name, and the loads follow quickly,
            // so the names given to the kept files must not collide.
            File.WriteAllText(path, "damaged copy " + i);
            var f = Face("face");
            f.Step();
        }
        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, "face.paint.damaged-*");
        Assert.Equal(3, kept.Length);
        // Sorted because the order of GetFiles is not guaranteed.
        Assert.Equal(new[] { "damaged copy 0", "damaged copy 1", "damaged copy 2" }, kept.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void APlantedTempLinkIsRemovedAtLoadAndNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = PaintPath("face");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var victim = Path.Combine(_dir.Path, "victim.txt");
        File.WriteAllText(victim, "precious");
        // A save that opened this name and followed the link would overwrite victim.txt.
        File.CreateSymbolicLink(path + ".tmp", victim);

        var f = Face("face");
        f.Step();
        Assert.False(SafeFile.IsLink(path + ".tmp"));
        File.CreateSymbolicLink(path + ".tmp", victim); // planted again while the game runs
        f.Surface.Fill(Green);
        Assert.True(f.Surface.Save());
        // The save succeeded without touching the link's target, so it must have replaced or
        // removed the link first.
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void AnEndlessDeviceInPlaceOfAPaintFileIsRefusedQuickly()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = PaintPath("face");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Reading /dev/zero does not come to an end, so a loader that read until the end of the
        // file would hang.
        File.CreateSymbolicLink(path, "/dev/zero");
        var f = Face("face");
        f.Step();
        Assert.Equal(0, f.CountPainted());
        Assert.True(LogLines.HasError("face.paint"));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheBackupOfTheSaveBefore()
    {
        var f = Face("face");
        f.Step();
        // Paints only around the far left corner, texel (0, 0), so this save can be told from the
        // full one that follows.
        f.Surface.Paint(new Vector3(-0.5f, 0, 0.5f), 0.2f, Green);
        Assert.True(f.Surface.Save()); // first save
        f.Surface.Fill(Green);
        Assert.True(f.Surface.Save()); // the first one becomes the backup
        File.WriteAllBytes(PaintPath("face"), new byte[10]);

        var g = Face("face");
        g.Step();
        Assert.True(LogLines.HasError("face.paint"));
        Assert.True(g.IsPainted(0, 0));
        // The second save covered the whole face, so a bare opposite corner proves that the paint
        // came from the backup.
        Assert.False(g.IsPainted(15, 15));
        Assert.True(g.Surface.HasUnsavedChanges); // so a sound main file is written at the next save
    }

    [Fact]
    public void AFileSavedAtAnotherResolutionIsScaled()
    {
        var f = new PaintFixture(MeshKind.Plane, 8, configure: s => s.SaveName = "sized");
        f.Step();
        f.Surface.Paint(new Vector3(-0.5f, 0, 0.5f), 0.3f, Green); // far left corner
        Assert.True(f.Surface.Save());

        var g = Face("sized");
        g.Step();
        // Each texel saved at 8 × 8 becomes a 2 × 2 block at 16 × 16, so (0, 0) and (1, 1) both
        // lie in the painted corner, while (15, 15) maps to the bare opposite one.
        Assert.True(g.IsPainted(0, 0));
        Assert.True(g.IsPainted(1, 1));
        Assert.False(g.IsPainted(15, 15));
    }
}
