using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// The idle mode's game controller: the base level flow and money entry, plus the mode's hand-over
/// timings and sounds, published as <see cref="instance"/> for the character and the zones. The level
/// is complete once no construction site needs anything more.
/// </summary>
public class ArcadeIdleGameController : GameController
{
    // Floors for bad data: a zero interval would produce every frame, a zero fill speed never fills.
    public const float MinCreationTime = 0.05f;

    /// <summary>The running world's ArcadeIdleGameController, typed for the mode's components.</summary>
    public static new ArcadeIdleGameController? instance
    {
        get => Glowline.Engine.World.Ambient<ModeInstance>().Instance;
        set => Glowline.Engine.World.Ambient<ModeInstance>().Instance = value;
    }

    private sealed class ModeInstance { public ArcadeIdleGameController? Instance; }

    private bool _completeOnPlay;

    /// <summary>The construction sites, each carrying a <see cref="GenerateZoneController"/>.</summary>
    public SceneObject[] buildingTargets = Array.Empty<SceneObject>();
    /// <summary>Seconds one hand-over (and one re-layout of a stack) takes; also the pause between hand-overs.</summary>
    public float resourceCollectTime = 0.15f;
    /// <summary>Seconds between two items of a collection zone.</summary>
    public float resourceCreationTime = 0.5f;
    /// <summary>Ring units (degrees) per second at which a zone fills while the character stands in it.</summary>
    public float zoneFillSpeed = 360f;
    public AudioEvent? collectAudio;
    public AudioEvent? dropAudio;
    /// <summary>Where the three timings come from, when wired: read every frame, so an edit on the
    /// developer page reaches the running level.</summary>
    public FloatVariable? collectTimeSource, creationTimeSource, fillSpeedSource;

    /// <summary>The live idle controller, or null when no idle level is loaded.</summary>
    public static new ArcadeIdleGameController? Live => instance != null && instance.IsAlive ? instance : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A second controller in the scene has just removed itself; it must not take the slot.
        if (GameController.instance != this) return;
        instance = this;
        ReadTimings();
        ValidateTimings();
    }

    private void ReadTimings()
    {
        bool changed = false;
        Take(collectTimeSource, ref _readCollect, ref resourceCollectTime, ref changed);
        Take(creationTimeSource, ref _readCreation, ref resourceCreationTime, ref changed);
        Take(fillSpeedSource, ref _readFill, ref zoneFillSpeed, ref changed);
        if (changed) ValidateTimings();
    }

    // The last values read, kept apart from the fields, which validation may have floored.
    private float _readCollect = float.NaN, _readCreation = float.NaN, _readFill = float.NaN;

    private static void Take(FloatVariable? source, ref float read, ref float field, ref bool changed)
    {
        if (source == null || source.Value.Equals(read)) return;
        read = source.Value;
        field = source.Value;
        changed = true;
    }

    protected override void OnStart()
    {
        // The level bar counts delivered items out of all the sites' needs, saved deliveries included.
        int full = 0;
        for (int i = 0; i < buildingTargets.Length; i++)
        {
            var site = buildingTargets[i]?.GetComponent<GenerateZoneController>();
            if (site != null) full += site.FullItems;
        }
        LevelSliderController.maxValue = full;
        LevelSliderController.value = full - RemainingItems();
        // Every site came back finished (the game was left as the last item flew in): win on play.
        _completeOnPlay = full > 0 && RemainingItems() == 0;
    }

    protected override void OnFrame()
    {
        ReadTimings();
        if (_completeOnPlay && PanelManager.IsPanelActive<GamePlayPanel>())
        {
            _completeOnPlay = false;
            CheckBuildings();
        }
    }

    /// <summary>Items all sites still take.</summary>
    public int RemainingItems()
    {
        int sum = 0;
        for (int i = 0; i < buildingTargets.Length; i++)
        {
            var site = buildingTargets[i]?.GetComponent<GenerateZoneController>();
            if (site != null) sum += site.RemainingItems();
        }
        return sum;
    }

    /// <summary>True, and the level completed, when no site needs anything more.</summary>
    public bool CheckBuildings()
    {
        LevelSliderController.value = LevelSliderController.maxValue - RemainingItems();
        for (int i = 0; i < buildingTargets.Length; i++)
        {
            var site = buildingTargets[i]?.GetComponent<GenerateZoneController>();
            if (site == null) continue;
            var needs = site.neededResources;
            for (int k = 0; k < needs.Length; k++)
                if (needs[k].need > 0) return false;
        }
        var controller = GameController.Live;
        if (controller != null) controller.LevelCompleted();
        return true;
    }

    /// <summary>
    /// True while the sites still need more items of <paramref name="kind"/> than <paramref name="carrier"/>
    /// already carries. Collection zones hand over only such items: a back filled with items nobody
    /// needs could never be emptied, and the level could never be finished.
    /// </summary>
    public bool IsStillNeeded(ArcadeIdleResources kind, IdlePlayerController carrier)
    {
        int needed = 0;
        for (int i = 0; i < buildingTargets.Length; i++)
        {
            var site = buildingTargets[i]?.GetComponent<GenerateZoneController>();
            if (site != null) needed += site.StillNeeded(kind);
        }
        if (needed == 0) return false;
        int carried = 0;
        var stack = carrier.collectedResources;
        for (int i = 0; i < stack.Count; i++)
            if (stack[i].Kind == kind) carried++;
        return needed > carried;
    }

    /// <summary>Plays <paramref name="sound"/> on the controller's audio output; nothing when either is missing.</summary>
    public void PlaySound(AudioEvent? sound)
    {
        if (sound != null && Exists(audioSource)) sound.Play(audioSource, this);
    }

    /// <summary>Seconds of a hand-over, as the live controller says (0 without one).</summary>
    internal static float CollectTime => Live?.resourceCollectTime ?? 0;

    private void ValidateTimings()
    {
        if (!(resourceCollectTime >= 0) || !float.IsFinite(resourceCollectTime))
        {
            Log.Error($"Idle hand-over time {resourceCollectTime} s is not 0 or more; items move at once.");
            resourceCollectTime = 0;
        }
        if (!(resourceCreationTime >= MinCreationTime) || !float.IsFinite(resourceCreationTime))
        {
            Log.Error($"Idle production interval {resourceCreationTime} s is below {MinCreationTime} s; using {MinCreationTime} s.");
            resourceCreationTime = MinCreationTime;
        }
        if (!(zoneFillSpeed > 0) || !float.IsFinite(zoneFillSpeed))
        {
            Log.Error($"Idle zone fill speed {zoneFillSpeed} is not above 0; zones fill at once.");
            zoneFillSpeed = float.PositiveInfinity;
        }
    }
}
