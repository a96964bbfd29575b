using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;

namespace Glowline.Game.Salon;

/// <summary>
/// Sets a salon level up and closes it. It gives every machine its treatment and customer (the newest
/// unlocked treatment first, older ones at random), shows the wall segments of the tool stages reached
/// and puts the multiplier sign at the best row of this stage; at the level end it saves every machine,
/// moves the sign and shows how far the next tool is; at the new-tool trigger it unlocks the next tool.
/// </summary>
/// <remarks>
/// The wall has one segment per tool stage (<see cref="stages"/>), each with its new-tool part and its
/// obstacles in rows of three.
/// </remarks>
public sealed class GameManager : Component, IWired
{
    /// <summary>Tools beyond the razor: pimple extractor, mask brush, mask scraper, face roller.</summary>
    public const int MaxToolLevel = 4;

    public SceneObject? levelEnd;
    /// <summary>The wall's segments, one per tool stage, in track order.</summary>
    public required List<WallStage> stages;
    public required List<MachineController> machines;
    public SceneObject? levels;
    public required SceneObject levelEndSign;
    public int levelSignIndex;
    public int toolUpgradeDistance;
    public MachinesData[] machineData = Array.Empty<MachinesData>();
#pragma warning disable CS0067 // declared for listeners; nothing in the salon shoots through it
    public static event Action? OnShoot { add => Listeners.OnShoot.Add(value); remove => Listeners.OnShoot.Remove(value); }
#pragma warning restore CS0067
    public static event Action? OnToolUnlocked { add => Listeners.OnToolUnlocked.Add(value); remove => Listeners.OnToolUnlocked.Remove(value); }
    public static event Action<bool, int>? OnToolUpgradePanelActivated { add => Listeners.OnToolUpgradePanelActivated.Add(value); remove => Listeners.OnToolUpgradePanelActivated.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static GameManagerListeners Listeners => Glowline.Engine.World.Ambient<GameManagerListeners>();
    private sealed class GameManagerListeners { public readonly GameEvent OnShoot = new(); public readonly GameEvent OnToolUnlocked = new(); public readonly GameEvent<bool, int> OnToolUpgradePanelActivated = new(); }

    private Action<SceneObject>? _newTool, _levelEnd;

    public int SegmentCount => stages.Count;

    public void CheckWiring(Wiring check)
    {
        check.Require(stages, nameof(stages));
        check.Require(machines, nameof(machines));
        check.Require(levelEndSign, nameof(levelEndSign));
        check.RequireCount(stages?.Count ?? 0, 1, nameof(stages));
    }

    protected override void OnEnabled()
    {
        _newTool ??= NewToolUnlocked;
        _levelEnd ??= OnLevelEnd;
        PlayerController.OnNewToolUnlocked += _newTool;
        PlayerController.OnLevelEnd += _levelEnd;
        InitializeGame();
    }

    protected override void OnDisabled()
    {
        PlayerController.OnNewToolUnlocked -= _newTool;
        PlayerController.OnLevelEnd -= _levelEnd;
    }

    /// <summary>The wall segment played at tool stage <paramref name="toolLevel"/>; a wall with fewer
    /// segments than stages plays its last segment for every later stage.</summary>
    public int StageSegment(int toolLevel) => Math.Clamp(toolLevel, 0, Math.Max(0, SegmentCount - 1));

    public void InitializeGame()
    {
        var store = Data.Store;
        int t = store.GetInt(Data.ToolLevel, 0);
        if (t < 0)
        {
            Log.Error($"Stored ToolLevel {t} is below 0; playing the razor stage.");
            t = 0;
        }
        int stage = StageSegment(t);
        levelSignIndex = 0;
        int m = 0;
        if (SegmentCount == 0) Log.Error("The end wall has no segments; the level-end sign stays where it is.");
        for (int i = 0; i < SegmentCount && i <= stage; i++)
        {
            var segment = stages[i];
            segment.Owner.SetActive(true);
            if (i == stage)
            {
                segment.part.SetActive(true);
                // With every tool unlocked there is nothing left to unlock.
                segment.gift.SetActive(t < MaxToolLevel);
            }
            else
            {
                segment.gift.SetActive(false);
                levelSignIndex += segment.Rows;
                m += segment.ObstacleCount;
            }
        }
        PlaceSign(store.GetInt(Data.SignLevel, -1), stage, m);
        LayOutMachines(t);
    }

    private void PlaceSign(int s, int stage, int m)
    {
        if (s == -1 || SegmentCount == 0) return;
        var segment = stages[stage];
        var sign = levelEndSign.GetComponent<LevelSign>();
        int child;
        int row;
        if (s == 0)
        {
            child = 1;
            row = levelSignIndex + 1;
        }
        else
        {
            child = s * 3 - m;
            row = s;
        }
        // The levels' walls differ in length: a best row beyond this wall's rows is marked at its last
        // row, one before this stage's rows at its first.
        int lastObstacle = segment.Rows * 3;
        if (lastObstacle < 1) return;
        child = Math.Clamp(child, 1, lastObstacle);
        var p = levelEndSign.Transform.Position;
        levelEndSign.Transform.Position = p with { Z = segment.Obstacle(child - 1).Transform.Position.Z };
        if (sign?.signText?.GetComponent<Label3D>() is { } label) label.Text = WallRules.RowLabel(row);
    }

    private void LayOutMachines(int t)
    {
        World.Random.Seed(SalonClock.Milliseconds(World));
        var rng = World.Random;
        int next = Math.Min(t, MaxToolLevel);
        int previous = 0;
        var store = Data.Store;
        for (int i = 0; i < machines.Count; i++)
        {
            var machine = machines[i];
            string key = i < machineData.Length && machineData[i] != null ? machineData[i].MachineName : "";
            // A record that does not read is no saved state: the machine is dealt a treatment like a
            // fresh one (it reports the record itself when it sets up).
            if (key.Length == 0 || !MachineRecord.TryParse(store.GetString(key, ""), out _, out _))
            {
                machine.type = (MachineController.Type)next;
                if (t != 0) next = rng.Range(0, Math.Min(t, MaxToolLevel + 1));
            }
            int count = CustomerCount(machine, machine.type);
            int drawn = previous;
            if (count >= 2)
                do drawn = rng.Range(0, count); while (drawn == previous);
            else if (count == 1)
            {
                // One customer cannot differ from its neighbour: it serves both.
                drawn = 0;
            }
            machine.InstantiateMachine(drawn);
            previous = drawn;
        }
    }

    private static int CustomerCount(MachineController machine, MachineController.Type type)
    {
        int t = (int)type;
        return t < machine.customers.Count ? machine.customers[t].ChildCount : 0;
    }

    // ---------------------------------------------------------------- level end

    /// <summary>The player stopped at end-wall obstacle <paramref name="other"/>.</summary>
    public void OnLevelEnd(SceneObject other)
    {
        SaveData();
        LevelSign(other, false);
        StartSequence(ShowToolUpgradePanel(false, toolUpgradeDistance));
    }

    public void SaveData()
    {
        var store = Data.Store;
        for (int i = 0; i < machines.Count; i++)
        {
            var machine = machines[i];
            machine.SetMachineData();
            if (machine.type == MachineController.Type.beard) store.SetString(machine.shavedData, machine.shavedBeard);
            else if (machine.type == MachineController.Type.acne) store.SetString(machine.acneData, machine.extractedAcne);
        }
        store.Save();
    }

    /// <summary>Moves the sign to the row reached when it beats this stage's best, and works out the distance to the next tool.</summary>
    public void LevelSign(SceneObject other, bool isToolUpgraded)
    {
        var store = Data.Store;
        // Obstacles count from 1 in their segment; anything else (the new-tool part) is position 0.
        var stage = other.GetComponentInParent<WallStage>();
        int s = stage != null ? stage.IndexOf(other) + 1 : 0;
        int g = stage != null ? Math.Max(0, stages.IndexOf(stage)) : 0;
        if (s == 0 || isToolUpgraded)
        {
            store.SetInt(Data.SignLevel, 0);
            return;
        }
        int rowsBefore = 0;
        for (int i = 0; i < g && i < SegmentCount; i++) rowsBefore += stages[i].Rows;
        int n = SalonRules.RowReached(rowsBefore, s);
        if (store.GetInt(Data.SignLevel, -1) < n && levelSignIndex < n)
        {
            store.SetInt(Data.SignLevel, n);
            var sign = levelEndSign.GetComponent<LevelSign>();
            if (sign != null)
            {
                if (sign.signText?.GetComponent<Label3D>() is { } label) label.Text = WallRules.RowLabel(n);
                var tweens = World.Tweens;
                if (sign.signPipe != null) tweens.Scale(sign.signPipe.Transform, new Vector3(1, 1, 1.5f), 0.3f);
                if (sign.sign != null && sign.signPos != null) tweens.MoveX(sign.sign.Transform, sign.signPos.Transform.Position.X, 0.3f);
            }
            World.Tweens.MoveZ(levelEndSign.Transform, other.Transform.Position.Z, 0.5f);
        }
        toolUpgradeDistance = SalonRules.ToolUpgradeDistance(StageTotal(), n);
    }

    // Parts of the active segments up to the one of this stage (each segment's new-tool part and its
    // obstacles): the rows to break before its new-tool part.
    private int StageTotal()
    {
        int stage = StageSegment(Data.Store.GetInt(Data.ToolLevel, 0));
        int total = 0;
        for (int i = 0; i <= stage && i < SegmentCount; i++)
        {
            var segment = stages[i];
            if (segment.Owner.ActiveSelf) total += 1 + segment.ObstacleCount;
        }
        return total;
    }

    /// <summary>The player reached the new-tool trigger <paramref name="other"/>.</summary>
    public void NewToolUnlocked(SceneObject other)
    {
        var store = Data.Store;
        for (int i = 0; i < machineData.Length; i++)
            if (machineData[i] != null) store.SetString(machineData[i].MachineName, "");
        var collider = other.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        other.GetComponentInParent<WallStage>()?.opened?.SetActive(true);
        Listeners.OnToolUnlocked.Raise();
        LevelSign(other, true);
        GameController.Live?.LevelCompleted();
        StartSequence(ShowToolUpgradePanel(true, 0));
        int t = store.GetInt(Data.ToolLevel, 0);
        store.SetInt(Data.ToolLevel, Math.Min(t + 1, MaxToolLevel));
        store.Save();
    }

    public IEnumerator ShowToolUpgradePanel(bool isUpgraded, int distance)
    {
        var controller = RunnerGameController.Live;
        controller?.PlaySound(controller.levelEndSound);
        if (!isUpgraded && !CardHasNews()) yield break;
        PanelManager.ShowPanel<ToolUpgradePanel>(false, false);
        Listeners.OnToolUpgradePanelActivated.Raise(isUpgraded, distance);
        yield return null;
    }

    // With every tool out, the card has one thing left to say; once said, level ends go without it.
    private static bool CardHasNews()
    {
        var store = Data.Store;
        if (store.GetInt(Data.ToolLevel, 0) < MaxToolLevel) return true;
        if (Data.GetBool(Data.AllToolsUnlockedShown)) return false;
        Data.SetBool(Data.AllToolsUnlockedShown, true);
        store.Save();
        return true;
    }
}

/// <summary>
/// One segment of the end wall as the salon sees it: the runner's rows, the new-tool part in front of
/// them and the gift on it that unlocks the next tool (with what it shows once opened).
/// </summary>
public sealed class WallStage : Component, IWired
{
    public required EndGameManager rows;
    public required SceneObject part;
    public required SceneObject gift;
    public SceneObject? opened;

    public void CheckWiring(Wiring check)
    {
        check.Require(rows, nameof(rows));
        check.Require(part, nameof(part));
        check.Require(gift, nameof(gift));
    }

    public int ObstacleCount => rows.Obstacles.Count;
    /// <summary>Rows of three obstacles.</summary>
    public int Rows => ObstacleCount / 3;
    public SceneObject Obstacle(int index) => rows.Obstacles[index].Owner;

    /// <summary>Position of <paramref name="obstacle"/> among this segment's obstacles, or -1.</summary>
    public int IndexOf(SceneObject obstacle)
    {
        var list = rows.Obstacles;
        for (int i = 0; i < list.Count; i++) if (list[i].Owner == obstacle) return i;
        return -1;
    }
}

/// <summary>The parts of the level-end sign: the "Nx" label, where the board slides to, the pole and the board.</summary>
public sealed class LevelSign : Component
{
    public SceneObject? signText;
    public SceneObject? signPos;
    public SceneObject? signPipe;
    public SceneObject? sign;
}
