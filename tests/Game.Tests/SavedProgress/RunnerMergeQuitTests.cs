/*
 * Checks that a quit during buying or merging in the runner-merge mode loses no sword that was
 * paid for. One uninterrupted run buys two swords and merges them while a recording pointer keeps
 * its input. Those frames are then played back into a fresh kit for every possible quit frame, and
 * a second kit starts from what Restart.After makes of the store. Swords reads the board through
 * the static RunnerMergeAreaController.Live, not through the world passed to it, so call it while
 * the world to be counted is the newest one.
 */
using System.Numerics;
using Glowline.Content.RunnerMerge;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.RunnerMerge;
using Glowline.Game.Tests.MergeGate;
using Kind = Glowline.Game.RunnerMerge.RunnerMergeGateController.ObjectTypes;

namespace Glowline.Game.Tests.SavedProgress;

public sealed class RunnerMergeQuitTests
{
    /// <summary>
    /// The recorded run and every playback must start from the same values, or the same touches
    /// would not buy the same swords.
    /// </summary>
    private static Store Seeded() => Store.InMemory(("Version", 1f), ("Level", 1), ("TotalCurrency", 1000f));

    private static RunnerHolderController Slot(World w, int n) => w.FindByName(RunnerMergeScenes.SlotName(n))!.GetComponent<RunnerHolderController>()!;

    private static AddObjectButtonController SwordButton(World w)
    {
        var buttons = new List<AddObjectButtonController>();
        w.FindAll(buttons);
        return buttons.First(b => b.prefabObject.CompareTag("ObjectType1"));
    }

    /// <summary>Sword worth on the board in first-version swords (a version-v sword is 2^(v-1) of them), and swords bought.</summary>
    private static (int Worth, int Bought) Swords(World w, Store store, string levelKey)
    {
        int worth = 0;
        foreach (var h in RunnerMergeAreaController.Live!.holders)
        {
            var piece = h.currentGate?.GetComponent<RunnerMergeGateController>();
            // The version number is the shift: 0 counts as 1 sword, 1 as 2, 2 as 4. Merging two
            // equal swords therefore leaves the sum unchanged.
            if (piece != null && piece.objectType == Kind.ObjectType1) worth += 1 << (int)piece.availableVersion;
        }
        // The stored level starts at 1 and rises with each purchase, so level 3 means two bought
        // and a missing key means none.
        return (worth, store.GetInt(levelKey, 1) - 1);
    }

    [Fact]
    public void A_quit_at_any_frame_of_buying_two_swords_and_merging_them_keeps_every_sword_paid_for()
    {
        // The pointer of a whole run: two swords bought, the second dragged onto the first.
        var recorder = new RecordingPointer();
        var rig = new MergeBoardRig(RunnerMergeScenes.Build(), Seeded(), configure: w =>
        {
            // The recorder wraps the rig's own pointer, so the taps below still reach the world
            // while being recorded.
            recorder.Inner = w.Pointer.Source;
            w.Pointer.Source = recorder;
        });
        var sword = SwordButton(rig.World);
        string levelKey = sword.upgradeVar.LevelKey;
        rig.Tap(sword);
        rig.Tap(sword);
        rig.Drag(Slot(rig.World, 2).Owner, Slot(rig.World, 1).Owner);
        int lastFrame = rig.World.Clock.FrameCount;
        // Without this check the loop could pass on a run that bought nothing, as 0 equals 0.
        Assert.Equal((2, 2), Swords(rig.World, rig.Kit.Store, levelKey));
        Assert.Equal(new Vector2(1, 2), Data.GetVector2("01"));

        for (int quitAt = 1; quitAt <= lastFrame; quitAt++)
        {
            var store = Seeded();
            var kit = new GameTestKit("Level 1", store, w => w.Pointer.Source = new PlaybackPointer(recorder.Frames), RunnerMergeScenes.Build());
            // Building the kit may already have run some frames, so only the remainder up to
            // quitAt is stepped.
            kit.Step(quitAt - kit.World.Clock.FrameCount);
            var after = new GameTestKit("Level 1", Restart.After(store), scenes: RunnerMergeScenes.Build());
            after.RunSeconds(0.3f);
            var (worth, bought) = Swords(after.World, after.Store, levelKey);
            Assert.True(worth == bought, $"quit at frame {quitAt}: {bought} swords bought, {worth} on the board after the restart");
        }
    }
}
