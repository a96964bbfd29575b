using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using KestrelSDK;

namespace Glowline.Game.Salon;

/// <summary>
/// A treatment station beside the track. Each level it is given a treatment and a customer (or brings
/// back the half-treated customer it saved at the last level end); creams delivered to it fill its
/// level bar and raise the level of its tool; while the player treats the face it measures the treated
/// share, counting hairs and pimples or reading the painted share back from the coverage counter, and
/// pays for painting by the tick.
/// </summary>
public sealed class MachineController : Component, IWired
{
    public enum Type
    {
        beard = 0,
        acne = 1,
        maskApplying = 2,
        maskRemoving = 3,
        oilApplying = 4,
    }

    /// <summary>Pose of a customer brought back from a saved record, in its group's space.</summary>
    public static readonly Vector3 RestoredCustomerEuler = new(-80, 90, -180);
    public const float RestoredCustomerX = -4;

    public required SceneObject tools;
    public SceneObject? levelUI;
    public SceneObject? percentageUI;
    public SceneObject? oilDropper;
    /// <summary>The drops the oil dropper lets fall, used up from the last.</summary>
    public List<SceneObject> oilDrops = new();
    public SceneObject? currentCustomer;
    public SceneObject? currentTool;
    public SceneObject? currentToolParent;
    public SceneObject? triggerPoint;
    public SceneObject? oilSerum;
    public SceneObject? upgradeParticle;
    public Label3D? levelText;
    /// <summary>The treated share shows on the screen, clear of the play HUD; only the level bar stands beside the machine.</summary>
    public Label? percentageText;
    public Label? paintPercentageText;
    public FillBar? fillImage;
    public Image? percentageFillImage;
    public Image? paintFillImage;
    public List<SceneObject> customers = new();
    public List<SceneObject> toolList = new();
    public int playedMiniGameCount;
    public int levelAmount;
    public int toolIndex;
    public float toolValue;
    public float percentageAmount;
    public float initialCleaningValue;
    public float percentageValue;
    public float timeLeft = SalonRules.FirstPaintTick;
    public float currentLevelValue;
    public required PlayerController player;
    public MachinesData[] machineData = Array.Empty<MachinesData>();
    public static event Action<int>? OnMoneyGained { add => Listeners.OnMoneyGained.Add(value); remove => Listeners.OnMoneyGained.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static MachineControllerListeners Listeners => Glowline.Engine.World.Ambient<MachineControllerListeners>();
    private sealed class MachineControllerListeners { public readonly GameEvent<int> OnMoneyGained = new(); }
    public bool isPaintStart;
    public bool isPaintable;
    public string paintableDataName = "";
    /// <summary>The shaved hairs as a list ("3,5,7,"); it is saved with the level's record.</summary>
    public string shavedBeard { get => _shavedText ??= TreatedParts.Text(_shaved); set { TreatedParts.Set(_shaved, value); _shavedText = value; } }
    /// <summary>The squeezed pimples, kept like <see cref="shavedBeard"/>.</summary>
    public string extractedAcne { get => _extractedText ??= TreatedParts.Text(_extracted); set { TreatedParts.Set(_extracted, value); _extractedText = value; } }
    // The lists grow by a unit at every hair or pimple and become text only when read: a string grown
    // by each unit copied the whole list every time.
    private readonly List<char> _shaved = new(256), _extracted = new(64);
    private string? _shavedText = "", _extractedText = "";

    public void AddShavedHair(int unitIndex)
    {
        TreatedParts.Append(_shaved, unitIndex);
        _shavedText = null;
    }

    public void AddExtractedPimple(int unitIndex)
    {
        TreatedParts.Append(_extracted, unitIndex);
        _extractedText = null;
    }
    public string shavedData = "";
    public string acneData = "";
    public Type type;

    private Action<SceneObject>? _onMiniGame, _onMiniGameEnded;
    private Action? _barDone;
    private readonly List<int> _units = new();

    /// <summary>The machine's position among the machines, which picks its save slot and keys.</summary>
    public int MachineIndex => Transform.SiblingIndex;

    /// <summary>The slot key of this machine's record, or null when the scene gave it no slot.</summary>
    public string? SlotKey
    {
        get
        {
            int i = MachineIndex;
            return i < machineData.Length && machineData[i] != null ? machineData[i].MachineName : null;
        }
    }

    public void CheckWiring(Wiring check)
    {
        check.Require(tools, nameof(tools));
        check.Require(player, nameof(player));
        // One customer group and one tool group per treatment, in treatment order.
        check.RequireCount(customers.Count, (int)Type.oilApplying + 1, nameof(customers));
        check.RequireCount(toolList.Count, (int)Type.oilApplying + 1, nameof(toolList));
    }

    protected override void OnEnabled()
    {
        _onMiniGame ??= PlayerOnMiniGame;
        _onMiniGameEnded ??= PlayerMiniGameEnded;
        PlayerController.OnMiniGame += _onMiniGame;
        PlayerController.OnMiniGameEnded += _onMiniGameEnded;
        // An upgrade shows for 1 s and a full bar can raise the tool again 0.4 s later, so two may show at once.
        if (upgradeParticle != null) Fx.ShortEffects.Prepare(World, upgradeParticle, 2);
        // A pimple pays at once and a piece rises for 0.6 s, so two can be in the air.
        if (player.moneyPrefab != null) RisingMoney.Prepare(World, player.moneyPrefab, 2);
    }

    protected override void OnDisabled()
    {
        PlayerController.OnMiniGame -= _onMiniGame;
        PlayerController.OnMiniGameEnded -= _onMiniGameEnded;
    }

    protected override void OnFrame()
    {
        if (isPaintStart && IsPaintType(type) && !player.isPlayerHand) EarnMoneyFromPaint();
    }

    public static bool IsPaintType(Type t) => t is Type.maskApplying or Type.maskRemoving or Type.oilApplying;

    // ---------------------------------------------------------------- set-up

    /// <summary>Sets the machine up for this level with customer <paramref name="customerIndex"/> (unless a saved one comes back).</summary>
    public void InstantiateMachine(int customerIndex)
    {
        int index = MachineIndex;
        shavedData = "Shave" + index;
        acneData = "Acne" + index;
        paintableDataName = "";
        levelAmount = SalonRules.FirstBarUnits;
        MachineData();
        Log.Debug(customerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        World.Random.Seed(SalonClock.Milliseconds(World));

        int t = (int)type;
        if (t < 0 || t >= customers.Count || t >= toolList.Count)
        {
            Log.Error($"Machine {Owner.Name} has no customer or tool group for treatment {type}; it offers a beard treatment instead.");
            type = Type.beard;
        }
        var group = customers[(int)type];
        group.SetActive(true);
        if (currentCustomer == null) currentCustomer = PickCustomer(group, customerIndex);
        switch (type)
        {
            case Type.beard:
                SetUpTool();
                initialCleaningValue = TreatablePart(currentCustomer)?.ChildCount ?? 0;
                currentCustomer?.SetActive(true);
                paintPercentageText?.Owner.SetActive(false);
                paintFillImage?.Owner.SetActive(false);
                break;
            case Type.acne:
                SetUpTool();
                currentCustomer?.SetActive(true);
                initialCleaningValue = TreatablePart(currentCustomer)?.ChildCount ?? 0;
                break;
            case Type.maskApplying:
                SetPaintableName();
                currentCustomer?.SetActive(true);
                SetUpTool();
                ShowPaintDisplay();
                toolIndex = 0;
                isPaintable = true;
                break;
            case Type.maskRemoving:
                SetPaintableName();
                currentCustomer?.SetActive(true);
                SetUpTool();
                ShowPaintDisplay();
                isPaintable = true;
                break;
            case Type.oilApplying:
                SetPaintableName();
                currentCustomer?.SetActive(true);
                SetUpTool();
                oilSerum?.SetActive(true);
                ShowPaintDisplay();
                isPaintable = true;
                break;
        }
        if (levelText != null) levelText.Text = "Level " + (toolIndex + 1);
        if (percentageText != null) percentageText.Text = SalonRules.PercentText(percentageAmount, initialCleaningValue);
        if (percentageFillImage != null) percentageFillImage.FillAmount = (int)SalonRules.Share(percentageAmount, initialCleaningValue);
    }

    private SceneObject? PickCustomer(SceneObject group, int customerIndex)
    {
        if (group.ChildCount == 0)
        {
            Log.Error($"Machine {Owner.Name}: the {type} customer group is empty.");
            return null;
        }
        if (customerIndex < 0 || customerIndex >= group.ChildCount)
        {
            Log.Error($"Machine {Owner.Name}: customer {customerIndex} is not in the {type} group of {group.ChildCount}; using customer 0.");
            customerIndex = 0;
        }
        return group.GetChild(customerIndex);
    }

    private void SetUpTool()
    {
        var group = toolList[(int)type];
        group.SetActive(true);
        var models = ModelsOf(group);
        currentTool = models.Count > 0 ? models[0] : null;
        currentToolParent = group;
    }

    private static readonly List<SceneObject> NoModels = new();

    /// <summary>A tool group's models by tool level.</summary>
    public static List<SceneObject> ModelsOf(SceneObject? group) => group?.GetComponent<ToolGroup>()?.models ?? NoModels;

    private void ShowPaintDisplay()
    {
        paintPercentageText?.Owner.SetActive(true);
        paintFillImage?.Owner.SetActive(true);
        percentageText?.Owner.SetActive(false);
        percentageFillImage?.Owner.SetActive(false);
    }

    /// <summary>A customer's treatable part: the beard, the pimples or the face to paint.</summary>
    public static SceneObject? TreatablePart(SceneObject? customer) => customer?.GetComponent<Customer>()?.treatable;

    /// <summary>Brings back the customer saved at the last level end, if there is a record to trust.</summary>
    public void MachineData()
    {
        var key = SlotKey;
        if (key == null) return;
        var store = Data.Store;
        string text = store.GetString(key, "");
        if (!MachineRecord.TryParse(text, out var record, out var problem))
        {
            if (problem.Length > 0) RefuseRecord(key, text, problem);
            return;
        }
        int t = (int)record.Type;
        if (t >= customers.Count || record.Customer >= customers[t].ChildCount)
        {
            RefuseRecord(key, text, $"names customer {record.Customer} of treatment {record.Type}, which this machine does not have");
            return;
        }
        RestoreUnits(store.GetString(shavedData, ""), shavedData, record, Type.beard);
        RestoreUnits(store.GetString(acneData, ""), acneData, record, Type.acne);
        type = record.Type;
        currentCustomer = customers[t].GetChild(record.Customer);
        if (record.Painted)
        {
            SalonPaint.SetSaveName(TreatablePart(currentCustomer), record.SaveName, automatic: false);
            paintableDataName = record.SaveName;
        }
        currentCustomer.Transform.LocalRotation = Rotations.FromEuler(RestoredCustomerEuler.X, RestoredCustomerEuler.Y, RestoredCustomerEuler.Z);
        var p = currentCustomer.Transform.LocalPosition;
        currentCustomer.Transform.LocalPosition = p with { X = RestoredCustomerX };
        playedMiniGameCount = record.PlayedCount;
    }

    // A record that cannot be read would bring back a wrong or missing customer: say so, clear the
    // slot and its lists, and start the machine fresh.
    private void RefuseRecord(string key, string text, string problem)
    {
        Log.Error($"Machine record '{key}' = '{text}' {problem}; the machine starts with a fresh customer.");
        var store = Data.Store;
        store.SetString(key, "");
        store.SetString(shavedData, "");
        store.SetString(acneData, "");
    }

    private void RestoreUnits(string list, string key, MachineRecord record, Type listType)
    {
        if (list.Length == 0 || record.Type != listType) return;
        var part = TreatablePart(customers[(int)listType].GetChild(record.Customer));
        if (part == null) return;
        _units.Clear();
        TreatedParts.Parse(list, part.ChildCount, key, _units);
        for (int i = 0; i < _units.Count; i++)
        {
            var unit = part.GetChild(_units[i]);
            if (!unit.ActiveSelf) continue;
            unit.SetActive(false);
            percentageAmount += 1;
        }
    }

    /// <summary>Counts one more save and writes the record; the second save clears it, so a customer stays two levels.</summary>
    public void SetMachineData()
    {
        playedMiniGameCount += 1;
        var key = SlotKey;
        if (key == null) return;
        int customer = currentCustomer != null ? currentCustomer.Transform.SiblingIndex : 0;
        var record = new MachineRecord(type, customer, isPaintable, paintableDataName, playedMiniGameCount);
        Data.Store.SetString(key, playedMiniGameCount >= 2 ? "" : record.Compose());
    }

    /// <summary>Gives a painted customer a fresh save name, unless a restored one came back.</summary>
    public void SetPaintableName()
    {
        if (paintableDataName.Length > 0) return;
        int customer = currentCustomer != null ? currentCustomer.Transform.SiblingIndex : 0;
        int random = World.Random.Range(-10, 10);
        paintableDataName = SalonRules.PaintSaveName(type, MachineIndex, customer, Data.Store.GetInt(Data.Level, 0), random);
        SalonPaint.SetSaveName(TreatablePart(currentCustomer), paintableDataName, automatic: true);
    }

    // ---------------------------------------------------------------- level bar and tool upgrade

    /// <summary>Adds delivered units at once, then lets the bar catch up.</summary>
    public IEnumerator MachineMovement(float value)
    {
        toolValue += value;
        LevelBar(toolValue);
        yield return Wait.Seconds(0.15f);
    }

    /// <summary>
    /// Tweens the bar to <paramref name="currentValue"/> units; a full bar upgrades the tool when the
    /// tween ends. The upgrade is judged on the units gathered by then, not on the total this tween
    /// started with: two creams that land within one tween would otherwise each upgrade with their own
    /// stale total, counting the same units twice and leaving the bar below empty.
    /// </summary>
    public void LevelBar(float currentValue)
    {
        float target = currentValue / levelAmount;
        _barDone ??= BarFilled;
        if (fillImage == null) BarFilled();
        else fillImage.TweenFill(target, 0.4f).OnComplete(_barDone);
    }

    private void BarFilled()
    {
        if (toolValue >= levelAmount) UpgradeTool(toolValue - levelAmount);
    }

    /// <summary>The highest tool level index this machine's tools offer.</summary>
    public int HighestToolIndex()
    {
        var tool = currentTool?.GetComponent<ToolController>();
        if (tool != null && tool.toolType == ToolController.ToolType.maskApply && currentTool != null)
            return ToolController.BrushHeadCount(currentTool) - 1;
        return Math.Max(1, ModelsOf(currentToolParent).Count) - 1;
    }

    public void UpgradeTool(float value)
    {
        if (toolIndex >= HighestToolIndex()) return;
        if (player.isPlayerChanging) return;
        if (upgradeParticle != null && currentTool != null)
            Fx.ShortEffects.Show(World, upgradeParticle, currentTool.Transform.Position, Quaternion.Identity, 1);
        levelAmount += 2;
        toolIndex += 1;
        var brush = currentTool?.GetComponent<ToolController>();
        if (brush != null && brush.toolType == ToolController.ToolType.maskApply)
        {
            var heads = brush.brushHeads;
            for (int i = 0; i < heads.Count; i++) heads[i].SetActive(false);
            if (toolIndex < heads.Count) heads[toolIndex].SetActive(true);
            brush.Brushes();
        }
        else
        {
            var models = ModelsOf(currentToolParent);
            for (int i = 0; i < models.Count; i++) models[i].SetActive(false);
            if (toolIndex < models.Count) models[toolIndex].SetActive(true);
        }
        toolValue = value;
        if (levelText != null) levelText.Text = "Level " + (toolIndex + 1);
        LevelBar(value);
    }

    // ---------------------------------------------------------------- treated share and payout

    /// <summary>Refreshes the counted share, first counting one more treated unit when asked.</summary>
    public void CleaningPercentage(bool amountIncrease)
    {
        if (amountIncrease) percentageAmount += 1;
        float share = SalonRules.Share(percentageAmount, initialCleaningValue);
        percentageFillImage?.TweenFill(share, 0.1f);
        if (percentageText != null) percentageText.Text = SalonRules.PercentText(percentageAmount, initialCleaningValue);
        percentageValue = share * 100;
    }

    /// <summary>One frame of the paint payout: a tick every 1.2 s pays the tool level, and the painted share is read back.</summary>
    public void EarnMoneyFromPaint()
    {
        timeLeft -= World.Clock.Delta;
        if (timeLeft < 0)
        {
            Kestrel.VibrateMedium();
            Listeners.OnMoneyGained.Raise(toolIndex + 1);
            timeLeft = SalonRules.PaintTick;
            var controller = RunnerGameController.Live;
            if (controller != null && Exists(controller.audioSource) && !controller.audioSource.IsPlaying && type != Type.maskRemoving)
                controller.PlaySound(controller.maskApplySound);
        }
        if (paintPercentageText != null && SalonRules.ReadDigits(paintPercentageText.Text, out float v)) percentageValue = v;
    }

    public void PlayerOnMiniGame(SceneObject currentMachine) => SwitchCounters(currentMachine, true);

    public void PlayerMiniGameEnded(SceneObject currentMachine) => SwitchCounters(currentMachine, false);

    // The painted share is measured only while the player treats this machine.
    private void SwitchCounters(SceneObject currentMachine, bool on)
    {
        if (currentMachine != Owner) return;
        for (int g = 2; g <= 4 && g < customers.Count; g++)
        {
            var group = customers[g];
            for (int i = 0; i < group.ChildCount; i++)
            {
                var customer = group.GetChild(i);
                if (!customer.ActiveSelf) continue;
                var part = TreatablePart(customer);
                // The bar is handed over before the counter starts, so its first count fills it.
                if (on && paintFillImage != null && part?.GetComponent<Engine.Painting.CoverageCounter>() is { } counter) counter.FillImage = paintFillImage;
                SalonPaint.SetCounting(part, on);
            }
        }
    }
}

/// <summary>A customer on a machine, with the part a treatment works on.</summary>
public sealed class Customer : Component, IWired
{
    public required SceneObject treatable;

    public void CheckWiring(Wiring check) => check.Require(treatable, nameof(treatable));
}

/// <summary>One treatment's tool models on a machine, by tool level (the mask brush is one model whose heads are the levels).</summary>
public sealed class ToolGroup : Component, IWired
{
    public required List<SceneObject> models;

    public void CheckWiring(Wiring check) => check.RequireCount(models?.Count ?? 0, 1, nameof(models));
}
