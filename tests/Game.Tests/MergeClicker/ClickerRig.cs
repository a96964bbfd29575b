/*
 * Sets up a merge clicker level, by default over an in-memory store, and gives tests short ways to
 * act on it and read it. The constructor isolates the test state, prepares the store, builds the
 * scene and, unless told otherwise, starts play; the tap helpers then go through the real buttons.
 * The store, the widgets and the live controller are read afresh at each call, so results follow
 * the game as it changes.
 */
using System.Numerics;
using Glowline.Content.MergeClicker;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.MergeClicker;
using Glowline.Game.UI;
using static Glowline.Game.MergeClicker.BallController;

namespace Glowline.Game.Tests.MergeClicker;

/// <summary>A merge clicker level running headless, with helpers to read the row and press its buttons.</summary>
public sealed class ClickerRig
{
    public const string AddPath = "UI/Upgrade Panel/Buttons/Add Ball Button";
    public const string MergePath = "UI/Upgrade Panel/Buttons/Merge Button";
    public const string ScreenPath = "UI/GamePlay Panel/Screen Press";

    /// <summary>
    /// money and level go into the default store, so they have no effect when a store is passed in.
    /// The scene is chosen separately: player level 3 can run in the scene "Level 1".
    /// </summary>
    public ClickerRig(float money = 1000, int level = 1, string scene = "Level 1", bool start = true, Store? store = null)
    {
        GameTestKit.Isolate();
        Store = store ?? Store.InMemory(("Version", 1f), ("Level", level), ("TotalCurrency", money));
        Kit = new GameTestKit(scene, Store, scenes: MergeClickerScenes.Build());
        if (start) Kit.StartLevel();
    }

    public GameTestKit Kit { get; }
    public Store Store { get; }
    public MergeClickerGameController Controller => MergeClickerGameController.Live ?? throw new InvalidOperationException("No merge clicker controller.");
    public float Money => Store.GetFloat("TotalCurrency");

    public AddBallUpgradeButtonController AddButton => Kit.Widget<AddBallUpgradeButtonController>(AddPath);
    public MergeBallUpgradeButtonController MergeButton => Kit.Widget<MergeBallUpgradeButtonController>(MergePath);

    public void TapAdd() => Kit.Tap(Kit.Widget<Button>(AddPath));
    public void TapMerge() => Kit.Tap(Kit.Widget<Button>(MergePath));
    public void TapScreen() => Kit.Tap(Kit.Widget<Button>(ScreenPath));

    /// <summary>Buys <paramref name="count"/> balls through the add button.</summary>
    public void Buy(int count)
    {
        // Taps are not checked: one that the money or the row does not allow adds no ball, so
        // count is the number of tries.
        for (int i = 0; i < count; i++) TapAdd();
    }

    /// <summary>Presses merge and lets the merge and the new ball's flight finish.</summary>
    public void Merge()
    {
        TapMerge();
        Kit.RunSeconds(1.1f);
    }

    /// <summary>
    /// Index 0 is the oldest ball of its level; an index past the end of the list throws.
    /// </summary>
    public BallController Ball(BallLevels level, int index) => Controller.ballsInGame[(int)level][index].GetComponent<BallController>()!;

    public int Count(BallLevels level) => Controller.ballsInGame[(int)level].Count;

    /// <summary>Balls per level, one to five.</summary>
    public int[] Counts()
    {
        var counts = new int[LevelCount];
        for (int i = 0; i < counts.Length; i++) counts[i] = Controller.ballsInGame[i].Count;
        return counts;
    }

    public static float X(BallController ball) => ball.GetBallMovementPos().X;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
