/*
 * Checks what the engine loads after its files were damaged at random. Run starts four groups of
 * cases; each case has its own folder and seeded Random, and Guarded turns its returned text,
 * exception or timeout into a pass or fail on the group's Row. Store and paint cases save two
 * generations, let Damage spoil one or both files, work out from the bytes left on disk what
 * should load, and only then open them through the engine. Expectations thus follow the files and
 * not the kind of damage. Config and analytics cases check mainly that the service keeps working.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Glowline.Engine;
using Glowline.Engine.Painting;
using Glowline.Engine.Platform;
using Glowline.Engine.Rendering;
using Glowline.Engine.Storage;

namespace Glowline.Campaign;

/// <summary>
/// A corpus of damaged stores, backups, paint, remote configuration and analytics files, each opened by
/// the engine code the game runs. A case fails on an exception, a hang, or good data not loaded: when
/// the main file (or else the backup) still decodes, exactly its values must come back.
/// </summary>
internal static partial class DamageCampaign
{
    /// <summary>
    /// Time allowed for one case, counted from the start of its thread.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Each name is a case in Damage, whose switch has no default: a name added only here would
    /// leave the file as it was. Cases pick by index, so changing the length or order changes what
    /// a reported case number and seed reproduce.
    /// </summary>
    private static readonly string[] Kinds =
    {
        "truncate", "flip", "flips", "zero-run", "garbage", "empty", "header-only", "sealed-bad-utf8", "sealed-lone-surrogate",
        "sealed-wrong-type", "sealed-huge-number", "sealed-non-finite", "sealed-deep-nesting", "sealed-digit", "huge-file",
        "directory", "fifo", "dev-zero", "dev-null", "dev-urandom", "dangling-link", "link-to-good", "no-permission", "append-junk",
    };

    /// <summary>
    /// Case i draws from a Random seeded by the seed and i alone, so the pair printed on failure
    /// repeats it whatever the thread count. The parallel groups call Pass and Fail on one Row from
    /// several threads at once.
    /// </summary>
    public static Row[] Run(string work, int storeCases, int paintCases, int configCases, int analyticsCases, int parallel, int seed)
    {
        var rows = new[] { new Row("damaged stores + backups"), new Row("damaged paint"), new Row("damaged remote config"), new Row("damaged analytics file") };
        var root = Path.Combine(work, "damage");
        var storeItems = Enumerable.Range(0, storeCases).ToArray();
        GameProcess.ForEach(storeItems, parallel, i => Guarded(rows[0], $"store case {i} (seed {seed})", () => StoreCase(Path.Combine(root, "s" + i), new Random(seed + i))));
        // Paint names resolve through the process-wide data directory, so these run one at a time.
        for (int i = 0; i < paintCases; i++) Guarded(rows[1], $"paint case {i} (seed {seed})", () => PaintCase(Path.Combine(root, "p" + i), new Random(seed + 7919 * i)));
        GameProcess.ForEach(Enumerable.Range(0, configCases).ToArray(), parallel, i => Guarded(rows[2], $"config case {i} (seed {seed})", () => ConfigCase(Path.Combine(root, "c" + i), new Random(seed + 31 * i))));
        GameProcess.ForEach(Enumerable.Range(0, analyticsCases).ToArray(), parallel, i => Guarded(rows[3], $"analytics case {i} (seed {seed})", () => AnalyticsCase(Path.Combine(root, "a" + i), new Random(seed + 57 * i))));
        return rows;
    }

    // Runs one case on its own thread so a hang is seen as one; returns the failure text or null.
    private static void Guarded(Row row, string repro, Func<string?> check)
    {
        // Written by the worker and read after Join. The catch is needed because an exception
        // leaving a thread's entry method would end the whole process instead of failing one case.
        string? failure = null;
        var worker = new Thread(() =>
        {
            try { failure = check(); }
            catch (Exception e) { failure = "exception " + e.GetType().Name + ": " + e.Message; }
        })
        { IsBackground = true };
        worker.Start();
        // A worker that overruns is abandoned, not stopped; being a background thread, it can't
        // keep the process alive at the end.
        if (!worker.Join(HangLimit)) failure = "hang";
        if (failure == null) row.Pass();
        else row.Fail($"{repro}: {failure}");
    }

    // ------------------------------------------------------------------ store

    private static string? StoreCase(string dir, Random rng)
    {
        Directory.CreateDirectory(dir);
        // Level is 10 to 19 in generation 1 and 20 to 29 in generation 2, so loading the wrong
        // generation always shows up in Same.
        var gen1 = Values(rng, 1);
        var gen2 = Values(rng, 2);
        WriteStore(dir, gen1);
        WriteStore(dir, gen2); // gen1 becomes the backup
        var main = Path.Combine(dir, FileStoreBackend.DefaultFileName);
        var backup = main + FileStoreBackend.BackupSuffix;
        int target = rng.Next(3); // 0 main, 1 backup, 2 both
        string kind = Kinds[rng.Next(Kinds.Length)];
        if (target != 1) Damage(main, kind, rng);
        // When both files are hit, the backup draws a kind of its own, so a truncated main may sit
        // beside a backup that is a directory. The failure text names only the main file's kind.
        if (target != 0) Damage(backup, target == 2 ? Kinds[rng.Next(Kinds.Length)] : kind, rng);

        // Must be worked out before the store is opened, while the files are as Damage left them.
        // The first file that decodes wins whole, with no merging of the two; if neither does, an
        // empty store is expected.
        var expected = Decodes(main) ?? Decodes(backup) ?? new Dictionary<string, StoreValue>();
        using var store = Store.OpenFile(dir);
        var got = new Dictionary<string, StoreValue>();
        var keys = new List<string>();
        store.CopyKeysTo(keys);
        // A key that is listed but can't be fetched is kept with the default value, so it still
        // counts in the comparison.
        foreach (var k in keys) got[k] = store.TryGet(k, out var v) ? v : default;
        if (!Same(expected, got)) return $"{kind} on {(target == 0 ? "main" : target == 1 ? "backup" : "both")}: loaded {got.Count} values, expected {expected.Count}";
        // Loading is only half the check: the recovered store must also save over whatever now
        // stands at the path, and a second store opened on the folder must read that save back.
        store.SetInt("AfterDamage", 1);
        if (!store.Flush()) return $"{kind}: could not save after recovering";
        if (Store.OpenFile(dir).GetInt("AfterDamage") != 1) return $"{kind}: the save after recovering did not load";
        return null;
    }

    /// <summary>
    /// Null means unreadable or undecodable and lets the caller fall through to the backup. A file
    /// that decodes to no values gives an empty dictionary instead, which is a valid answer and
    /// stops the search. Entries decoded before a failure are dropped.
    /// </summary>
    private static Dictionary<string, StoreValue>? Decodes(string path)
    {
        if (!RegularFile.TryReadAll(path, StoreFileFormat.MaxFileBytes, out var bytes, out _, out _)) return null;
        var into = new Dictionary<string, StoreValue>();
        return StoreFileFormat.TryDecode(bytes, into, out _) ? into : null;
    }

    /// <summary>
    /// Clearing first makes the file hold exactly these values, with nothing left from the
    /// generation loaded on opening.
    /// </summary>
    private static void WriteStore(string dir, Dictionary<string, StoreValue> values)
    {
        using var s = Store.OpenFile(dir);
        s.DeleteAll();
        foreach (var p in values) s.Set(p.Key, p.Value);
        s.Flush();
    }

    /// <summary>
    /// Gives 25 entries: five fixed keys covering int, float and string, non-ASCII text and NaN,
    /// plus 20 upgrade levels from 1 to 49.
    /// </summary>
    private static Dictionary<string, StoreValue> Values(Random rng, int generation)
    {
        var v = new Dictionary<string, StoreValue>
        {
            ["Level"] = StoreValue.Of(generation * 10 + rng.Next(10)),
            ["TotalCurrency"] = StoreValue.Of((float)(rng.NextDouble() * 1e6)),
            ["Sound"] = StoreValue.Of(rng.Next(2) == 0 ? "Enabled" : "Disabled"),
            ["Name"] = StoreValue.Of("Zoë ✂ " + generation),
            ["Odd"] = StoreValue.Of(float.NaN),
        };
        for (int i = 0; i < 20; i++) v["Upgrade" + i + "Level"] = StoreValue.Of(rng.Next(1, 50));
        return v;
    }

    /// <summary>
    /// Equal counts plus every key of one found in the other means equal key sets. Values go
    /// through StoreValue's own inequality, which has to treat NaN as equal to NaN, or a store
    /// holding "Odd" would never match itself.
    /// </summary>
    private static bool Same(Dictionary<string, StoreValue> a, Dictionary<string, StoreValue> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var p in a)
            if (!b.TryGetValue(p.Key, out var v) || v != p.Value) return false;
        return true;
    }

    // ------------------------------------------------------------------ damage

    private static void Damage(string path, string kind, Random rng)
    {
        // Each kind starts from the current contents, read before anything is removed. The newline
        // found next ends the store header; without one, nl becomes 0.
        byte[] bytes = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        int nl = Math.Max(0, Array.IndexOf(bytes, (byte)'\n'));
        switch (kind)
        {
            // The new length is 0 to Length - 1, so at least one byte is lost.
            case "truncate": File.WriteAllBytes(path, bytes[..rng.Next(Math.Max(1, bytes.Length))]); break;
            case "flip": bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8)); File.WriteAllBytes(path, bytes); break;
            // Between 1 and 16 passes; masks run from 1 to 255, since 0 would leave the byte
            // unchanged.
            case "flips": for (int i = 0; i < 1 + rng.Next(16); i++) bytes[rng.Next(bytes.Length)] ^= (byte)rng.Next(1, 256); File.WriteAllBytes(path, bytes); break;
            // Clears 1 to 64 bytes, cut short at the end of the file.
            case "zero-run": { int at = rng.Next(bytes.Length); Array.Clear(bytes, at, Math.Min(bytes.Length - at, 1 + rng.Next(64))); File.WriteAllBytes(path, bytes); break; }
            case "garbage": { var g = new byte[rng.Next(1, 4096)]; rng.NextBytes(g); File.WriteAllBytes(path, g); break; }
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "header-only": File.WriteAllBytes(path, bytes[..(nl + 1)]); break;
            // Adds 11 bytes after the payload, while a store header still gives the old length and
            // hash.
            case "append-junk": File.WriteAllBytes(path, [.. bytes, .. "\n{\"int\":{}}"u8]); break;
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 can't continue one, and 0xFF occurs
            // nowhere in UTF-8. As with the other sealed kinds, length and hash are right, so the
            // damage gets past those checks and reaches the payload parser.
            case "sealed-bad-utf8": Seal(path, [.. "{\"string\":{\"Sound\":\""u8, 0xC3, 0x28, 0xFF, .. "\"}}"u8]); break;
            // The bytes are plain ASCII; the fault appears only once the JSON escape is resolved
            // to a low surrogate with no high one before it.
            case "sealed-lone-surrogate": Seal(path, "{\"string\":{\"Name\":\"\\udc00x\"}}"u8.ToArray()); break;
            case "sealed-wrong-type": Seal(path, "{\"int\":{\"Level\":\"three\"},\"float\":{\"TotalCurrency\":true}}"u8.ToArray()); break;
            // The integer is too big even for 64 bits, and 1e309 is beyond the largest double,
            // about 1.8e308.
            case "sealed-huge-number": Seal(path, "{\"int\":{\"Level\":99999999999999999999},\"float\":{\"T\":1e309}}"u8.ToArray()); break;
            case "sealed-non-finite": Seal(path, "{\"float\":{\"T\":\"Infinity\",\"U\":\"-Infinity\",\"V\":\"NaN\",\"W\":\"nan\"}}"u8.ToArray()); break;
            // A parser that recursed once per bracket could overflow the stack, which ends the
            // process and can't be caught by Guarded.
            case "sealed-deep-nesting": Seal(path, Encoding.ASCII.GetBytes("{\"int\":" + new string('[', 100_000) + new string(']', 100_000) + "}")); break;
            case "sealed-digit":
                {
                    // A different but sound payload: it decodes, so its values are the right ones to load.
                    var payload = bytes[(nl + 1)..];
                    // Swaps the first '7', in a key or a value, for example 17 to 13. With no '7'
                    // the same payload is sealed again.
                    int at = Array.IndexOf(payload, (byte)'7');
                    if (at >= 0) payload[at] = (byte)'3';
                    Seal(path, payload);
                    break;
                }
            case "huge-file":
                // One byte to 1 MiB over the store's limit, set by length without writing the
                // contents. The 1L makes the sum a long.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(StoreFileFormat.MaxFileBytes + 1L + rng.Next(1 << 20));
                break;
            // The file inside makes a non-recursive delete of the directory fail.
            case "directory": Remove(path); Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); break;
            // Opening a fifo for reading normally blocks until a writer comes, which would show as
            // a hang. The mode is octal 666, for which C# has no literal.
            case "fifo": Remove(path); Mkfifo(path, 0x1B6); break;
            // Reads from this device never reach an end, so a loader that reads to the end of the
            // file would not return.
            case "dev-zero": Remove(path); File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dev-null": Remove(path); File.CreateSymbolicLink(path, "/dev/null"); break;
            case "dev-urandom": Remove(path); File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "dangling-link": Remove(path); File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case "link-to-good":
                {
                    var elsewhere = path + ".real";
                    File.WriteAllBytes(elsewhere, bytes);
                    Remove(path);
                    // The link can be made only once the old file is gone, hence the copy and
                    // removal first.
                    File.CreateSymbolicLink(path, elsewhere);
                    break;
                }
            // A privileged user may still read the file; the expectation is read afterwards under
            // the same account, so both outcomes are judged correctly.
            case "no-permission": if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None); break;
        }
    }

    /// <summary>
    /// Writes the payload under a header with its true length and hash.
    /// </summary>
    private static void Seal(string path, byte[] payload)
    {
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(payload));
        File.WriteAllBytes(path, [.. Encoding.ASCII.GetBytes($"glowline-store 1 length={payload.Length} sha256={hash}\n"), .. payload]);
    }

    /// <summary>
    /// Only a real directory is deleted recursively. A link, even to a directory or to nothing, is
    /// itself deleted and its target left alone.
    /// </summary>
    private static void Remove(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Delete(path, true);
        else if (Path.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Mkfifo(string path, int mode);

    // ------------------------------------------------------------------ paint

    private static readonly Color Green = new(0.2f, 0.8f, 0.3f);
    /// <summary>
    /// Differs from Green by 0.7 + 0.7 + 0.2 = 1.6 over the channels, far above the 0.05 tolerance
    /// in PaintCase, so main and backup can't be confused.
    /// </summary>
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);

    private static string? PaintCase(string dir, Random rng)
    {
        Directory.CreateDirectory(dir);
        DataPaths.Override(dir);
        try
        {
            using (var f = Face())
            {
                f.Surface.Fill(Green);
                f.Surface.Save();
                f.Surface.Fill(Red);
                f.Surface.Save(); // green is the backup
            }
            var main = DataPaths.ResolveSaveFile("face", PaintFile.Extension)!;
            var backup = main + ".bak";
            int target = rng.Next(3);
            string kind = Kinds[rng.Next(Kinds.Length)];
            // Seal writes a store header, which means nothing in a paint file. With this mapping,
            // flips stands for 8 of the 24 kinds.
            if (kind.StartsWith("sealed", StringComparison.Ordinal)) kind = "flips"; // store-only damage
            if (target != 1) Damage(main, kind, rng);
            if (target != 0) Damage(backup, kind, rng);
            // Read before the second face is created, for the same reason as in StoreCase. Null
            // means neither file decodes, and then the texel must be transparent.
            Color? expected = PaintDecodes(main, out var a) ? a : PaintDecodes(backup, out var b) ? b : null;
            using var g = Face();
            var got = g.Surface.GetPaint(3, 3);
            if (expected == null) return got.A > 0.01f ? $"{kind}: paint shown from a file that does not decode" : null;
            var e = expected.Value;
            return MathF.Abs(got.R - e.R) + MathF.Abs(got.G - e.G) + MathF.Abs(got.B - e.B) + MathF.Abs(got.A - e.A) < 0.05f
                ? null : $"{kind} on {target}: the good paint was not loaded (got {got}, expected {e})";
        }
        finally
        {
            DataPaths.Override(null);
        }
    }

    private static bool PaintDecodes(string path, out Color texel)
    {
        texel = default;
        if (!RegularFile.TryReadAll(path, PaintFile.MaxFileBytes, out var bytes, out _, out _)) return false;
        if (!PaintFile.TryDecode(bytes, out int w, out _, out var rgba, out _)) return false;
        // Four bytes per texel, row by row: with a width of 8, texel (3, 3) starts at (3 * 8 + 3)
        // * 4 = 108. PaintCase reads the same texel from the surface.
        int i = (3 * w + 3) * 4;
        texel = new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
        return true;
    }

    private sealed class PaintedFace : IDisposable
    {
        public readonly World World = new() { RethrowFailures = true };
        public readonly PaintableSurface Surface;

        public PaintedFace()
        {
            var o = World.Create("Face");
            var r = o.AddComponent<Renderer>();
            r.Mesh = MeshKind.Plane;
            r.SharedMaterial = new Material("Skin", new Color(0.9f, 0.7f, 0.6f));
            Surface = o.AddComponent<PaintableSurface>();
            Surface.Resolution = 8;
            Surface.SaveName = "face";
            Surface.SaveMode = PaintSaveMode.Automatic;
            // The only step a face gets, so the surface settings must be in place before it;
            // PaintCase uses the surface right after construction.
            World.Step(1f / 60f);
        }

        public void Dispose() { }
    }

    private static PaintedFace Face() => new();

    // ------------------------------------------------------------------ remote config and analytics

    private static string? ConfigCase(string dir, Random rng)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AnalyticsService.RemoteConfigFile);
        File.WriteAllText(path, "{ \"interstitial_wait_time\": 45, \"show_economy_button\": true }");
        string kind = Kinds[rng.Next(Kinds.Length)];
        // Damage would put a store header in front, so these kinds write raw bytes: unclosed
        // brackets for deep nesting, invalid UTF-8 for the rest.
        if (kind.StartsWith("sealed", StringComparison.Ordinal))
            File.WriteAllBytes(path, kind == "sealed-deep-nesting" ? Encoding.ASCII.GetBytes(new string('[', 100_000)) : [.. "{\"interstitial_wait_time\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        else Damage(path, kind, rng);
        var a = new AnalyticsService(dir);
        // The fallback of 120 differs from the 45 in the file, so the result tells whether the
        // file was used.
        int wait = a.RemoteInt("interstitial_wait_time", 120);
        a.RemoteBool("show_economy_button", false);
        // Only these two kinds leave the text itself whole, so only they can demand 45, and only
        // if the file can be read. For the others, returning without an exception or hang is
        // enough.
        bool intact = RegularFile.TryReadAll(path, AnalyticsService.MaxRemoteConfigBytes, out var bytes, out _, out _)
                      && Encoding.UTF8.GetString(bytes).Contains("\"interstitial_wait_time\": 45", StringComparison.Ordinal)
                      && kind is "no-permission" or "link-to-good";
        return intact && wait != 45 ? $"{kind}: a sound configuration was not used" : null;
    }

    private static string? AnalyticsCase(string dir, Random rng)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AnalyticsService.EventsFile);
        File.WriteAllText(path, "{\"event\":\"level_started\",\"level\":1,\"time\":\"2026-01-01T00:00:00.000Z\"}\n");
        string kind = Kinds[rng.Next(Kinds.Length)];
        if (kind.StartsWith("sealed", StringComparison.Ordinal) || kind == "huge-file") kind = "garbage";
        Damage(path, kind, rng);
        var a = new AnalyticsService(dir);
        a.LevelStarted(2);
        a.LevelCompleted(2);
        // Both new reports must be held even when the file can't take them. The event already in
        // the file must not count, so an intact file also gives 2.
        return a.Events.Count == 2 ? null : $"{kind}: reports were not kept";
    }
}
