using System.Collections;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using KestrelSDK;
using static Glowline.Game.MergeClicker.BallController;

namespace Glowline.Game.MergeClicker;

/// <summary>
/// Completes a merge clicker level once a ball of the level's target appears, a moment after it landed
/// on its slot. The level bar shows the best ball so far against the target, on the same doubling scale
/// as the balls' worth (a "four" is half way to a "five").
/// </summary>
public sealed class ClickerLevelGoal : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(level, nameof(level));
        check.Require(controller, nameof(controller));
    }

    /// <summary>Seconds between the target ball's creation and the level's completion: its flight and a first hop.</summary>
    public const float CompletionDelay = 1.2f;

    public MergeClickerLevel level = null!;
    public MergeClickerGameController controller = null!;

    private Action? _check;
    private bool _reached;

    public bool Reached => _reached;

    public BallLevels Target => level.targetLevel;

    protected override void OnEnabled()
    {
        _check ??= Check;
        MergeClickerGameController.OnUpgradeButtonPressedCompleted += _check;
    }

    protected override void OnDisabled()
    {
        if (_check != null) MergeClickerGameController.OnUpgradeButtonPressedCompleted -= _check;
    }

    protected override void OnStart()
    {
        LevelSliderController.maxValue = Worth(Target);
        LevelSliderController.value = 0;
    }

    /// <summary>The highest level on the row, or -1 for an empty row.</summary>
    public int BestLevel()
    {
        var lists = controller.ballsInGame;
        for (int i = lists.Length - 1; i >= 0; i--)
            if (lists[i].Count > 0) return i;
        return -1;
    }

    private static float Worth(BallLevels level) => 1 << (int)level;

    private void Check()
    {
        if (_reached) return;
        int best = BestLevel();
        LevelSliderController.value = best < 0 ? 0 : MathF.Min(Worth((BallLevels)best), Worth(Target));
        if (best < (int)Target) return;
        _reached = true;
        Kestrel.VibrateMedium();
        StartSequence(Complete());
    }

    private IEnumerator Complete()
    {
        yield return Wait.Seconds(CompletionDelay);
        // Paused at that moment: complete once play resumes.
        while (!PanelManager.IsPanelActive<GamePlayPanel>()) yield return null;
        controller.LevelCompleted();
    }
}
