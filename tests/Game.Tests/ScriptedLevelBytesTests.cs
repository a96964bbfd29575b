using Glowline.Content;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.UI;

namespace Glowline.Game.Tests;

/// <summary>
/// Each mode's Level 1 played by its replay script, counting the bytes every frame of play allocates:
/// purchases, merges, credits and pickups included, no frame may reach a kilobyte. The script plays once
/// first so first-use work (type set-up, caches that fill once per process) is not counted, as in a
/// second level, then twice more to be measured. Play starts on the frame after the touch that shows
/// the gameplay panel: that touch opens the panel, whose buttons come alive then, and belongs with the
/// level's opening.
/// </summary>
[Collection(GameTestKit.AllocationChecks)]
public sealed class ScriptedLevelBytesTests
{
    private const long EventFrameLimit = 1024;


    [Theory]
    [InlineData("salon", "Level 1", "salon-level1.txt")]
    [InlineData("idle", "Level 1", "idle-level1.txt")]
    [InlineData("merge-clicker", null, "merge-clicker-level1.txt")]
    [InlineData("merge-gate", null, "merge-gate-level1.txt")]
    [InlineData("runner-merge", null, "runner-merge-level1.txt")]
    // The track's script ends before the hand reaches the wall; the stations' tool upgrades come after.
    [InlineData("salon", "Level 3", "autoplay-level3.txt", 1000)]
    public void No_frame_of_a_scripted_level_allocates_a_kilobyte(string mode, string? scene, string script, int framesAfterScript = 120)
    {
        Play(mode, scene, script, framesAfterScript);
        var (bytes, playFrom) = Play(mode, scene, script, framesAfterScript);
        var (again, _) = Play(mode, scene, script, framesAfterScript);

        Assert.True(playFrom > 0, $"{mode}: the script never started play");
        // A frame counts when it is over the limit in both plays: what the game allocates repeats frame
        // for frame, while in a busy full test run a single frame now and then takes several KB at a
        // moment other threads set (the store's writer among them), never the same frame twice.
        var over = new List<string>();
        for (int i = playFrom; i < bytes.Length; i++)
            if (Math.Min(bytes[i], again[i]) >= EventFrameLimit) over.Add($"frame {i}: {bytes[i]} B");
        Assert.True(over.Count == 0, $"{mode}: {over.Count} frames allocated 1 KB or more: {string.Join(", ", over)}");
    }

    /// <summary>Bytes allocated by each frame of one play of the script, from a fresh store and world, and
    /// the first frame of play.</summary>
    private static (long[] Bytes, int PlayFrom) Play(string mode, string? scene, string script, int framesAfterScript)
    {
        GameTestKit.Isolate();
        var replay = PointerScript.Load(GameTestKit.ScriptPath(script));
        // Writing behind, as the game does: the store's copies and file work happen on its worker.
        using var store = new Store(new MemoryStoreBackend(), writeBehind: true);
        var host = new HeadlessHost(ModeCatalog.Find(mode)!, w =>
        {
            w.Store = store;
            w.Pointer.Source = replay;
            w.Screen.Resize(540, 960);
        }, GameTestKit.Frame, scene);
        var bytes = new long[replay.LastFrame + framesAfterScript];
        int playFrom = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (playFrom == 0 && PanelManager.IsPanelActive<GamePlayPanel>()) playFrom = i + 1;
        }
        Assert.Equal(0, host.World.FailureCount);
        return (bytes, playFrom);
    }
}
