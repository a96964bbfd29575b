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
/// The end wall's children are the segments, one per tool stage, then two children that are not
/// segments. A segment's child 0 is its new-tool part; its obstacles follow in rows of three.
/// </remarks>
public sealed class GameManager : Component
{
    /// <summary>Tools beyond the razor: pimple extractor, mask brush, mask scraper, face roller.</summary>
    public const int MaxToolLevel = 4;

    public SceneObject levelEnd = null!;
    public SceneObject machines = null!;
    public SceneObject? levels;
    public SceneObject levelEndSign = null!;
    public int levelSignIndex;
    public int toolUpgradeDistance;
    public MachinesData[] machineData = Array.Empty<MachinesData>();
#pragma warning disable CS0067 // declared for listeners; nothing in the salon shoots through it
    public static event Action? OnShoot;
#pragma warning restore CS0067
    public static event Action? OnToolUnlocked;
    public static event Action<bool, int>? OnToolUpgradePanelActivated;

    private Action<SceneObject>? _newTool, _levelEnd;

    /// <summary>Number of wall segments: every child but the last two.</summary>
    public int SegmentCount => Math.Max(0, levelEnd.ChildCount - 2);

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
            var segment = levelEnd.GetChild(i);
            segment.SetActive(true);
            var part = segment.ChildCount > 0 ? segment.GetChild(0) : null;
            if (i == stage)
            {
                part?.SetActive(true);
                // With every tool unlocked there is nothing left to unlock.
                if (part != null && part.ChildCount > 0) part.GetChild(0).SetActive(t < MaxToolLevel);
            }
            else
            {
                if (part != null && part.ChildCount > 0) part.GetChild(0).SetActive(false);
                levelSignIndex += SalonRules.RowsOf(segment.ChildCount);
                m += segment.ChildCount - 1;
            }
        }
        PlaceSign(store.GetInt(Data.SignLevel, -1), stage, m);
        LayOutMachines(t);
    }

    private void PlaceSign(int s, int stage, int m)
    {
        if (s == -1 || SegmentCount == 0) return;
        var segment = levelEnd.GetChild(stage);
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
        int lastObstacle = SalonRules.RowsOf(segment.ChildCount) * 3;
        if (lastObstacle < 1) return;
        child = Math.Clamp(child, 1, lastObstacle);
        var p = levelEndSign.Transform.Position;
        levelEndSign.Transform.Position = p with { Z = segment.GetChild(child).Transform.Position.Z };
        if (sign?.signText?.GetComponent<Label3D>() is { } label) label.Text = SalonRules.SignLabel(row);
    }

    private void LayOutMachines(int t)
    {
        World.Random.Seed(SalonClock.Milliseconds(World));
        var rng = World.Random;
        int next = Math.Min(t, MaxToolLevel);
        int previous = 0;
        var store = Data.Store;
        for (int i = 0; i < machines.ChildCount; i++)
        {
            var machine = machines.GetChild(i).GetComponent<MachineController>();
            if (machine == null) continue;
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
        for (int i = 0; i < machines.ChildCount; i++)
        {
            var machine = machines.GetChild(i).GetComponent<MachineController>();
            if (machine == null) continue;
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
        int s = other.Transform.SiblingIndex;
        int g = other.Parent != null ? other.Parent.Transform.SiblingIndex : 0;
        if (s == 0 || isToolUpgraded)
        {
            store.SetInt(Data.SignLevel, 0);
            return;
        }
        int rowsBefore = 0;
        for (int i = 0; i < g && i < SegmentCount; i++) rowsBefore += SalonRules.RowsOf(levelEnd.GetChild(i).ChildCount);
        int n = SalonRules.RowReached(rowsBefore, s);
        if (store.GetInt(Data.SignLevel, -1) < n && levelSignIndex < n)
        {
            store.SetInt(Data.SignLevel, n);
            var sign = levelEndSign.GetComponent<LevelSign>();
            if (sign != null)
            {
                if (sign.signText?.GetComponent<Label3D>() is { } label) label.Text = SalonRules.SignLabel(n);
                var tweens = World.Tweens;
                if (sign.signPipe != null) tweens.Scale(sign.signPipe.Transform, new Vector3(1, 1, 1.5f), 0.3f);
                if (sign.sign != null && sign.signPos != null) tweens.MoveX(sign.sign.Transform, sign.signPos.Transform.Position.X, 0.3f);
            }
            World.Tweens.MoveZ(levelEndSign.Transform, other.Transform.Position.Z, 0.5f);
        }
        toolUpgradeDistance = SalonRules.ToolUpgradeDistance(StageTotal(), n);
    }

    // Children of the active segments up to the one of this stage: the rows to break before its new-tool part.
    private int StageTotal()
    {
        int stage = StageSegment(Data.Store.GetInt(Data.ToolLevel, 0));
        int total = 0;
        for (int i = 0; i <= stage && i < SegmentCount; i++)
        {
            var segment = levelEnd.GetChild(i);
            if (segment.ActiveSelf) total += segment.ChildCount;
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
        if (other.ChildCount > 0) other.GetChild(0).SetActive(true);
        OnToolUnlocked?.Invoke();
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
        PanelManager.ShowPanel<ToolUpgradePanel>(false, false);
        OnToolUpgradePanelActivated?.Invoke(isUpgraded, distance);
        yield return null;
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
