using System.Numerics;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// A slot of the runner merge board. Merge-area slots keep pieces, and every change of the piece
/// they hold is saved under the slot's name, so the board comes back as it was after a restart; the
/// slot of a kind's equipped piece is that kind's base holder and lights its marker. In-game slots
/// are equip spots that never keep a piece.
/// </summary>
public sealed class RunnerHolderController : MergeHolder
{
    public enum HolderType
    {
        mergeArea = 0,
        inGame = 1,
    }

    /// <summary>Suffix of the key that flags a base holder: the holder's name followed by "0".</summary>
    public const string BaseFlagSuffix = "0";

    public HolderType holderType;

    private bool _reportedBadName;

    public override bool IsInGame => holderType == HolderType.inGame;

    public HolderType GetHolderType() => holderType;

    /// <summary>The saved key of this holder's piece.</summary>
    public string SaveKey => Owner.Name;

    /// <summary>The saved key of this holder's base flag.</summary>
    public string BaseKey => Owner.Name + BaseFlagSuffix;

    protected override void OnCreate()
    {
        // The first equip slot of a fresh install seeds both equipped levels.
        var seeded = Data.IngameObjectSaved;
        var store = Data.Store;
        if (!IsInGame || store.GetInt(seeded, 0) != 0) return;
        store.SetInt(Data.IngameWeapon, 1);
        store.SetInt(Data.IngameMetal, 1);
        store.SetInt(seeded, 1);
    }

    protected override void OnStart()
    {
        InitializePlayerPrefsObjects();
        if (!IsInGame && GetBaseHolder()) BaseReportStart();
    }

    /// <summary>Restores the saved piece of this holder, if any.</summary>
    public void InitializePlayerPrefsObjects()
    {
        var saved = Data.GetVector2(SaveKey, Vector2.Zero);
        if (saved == Vector2.Zero) return;
        int kind = (int)saved.X, level = (int)saved.Y;
        if (IsInGame || level < 1 || level > (int)RunnerMergeGateController.HighestVersion + 1)
        {
            Log.Error($"Holder '{Owner.Name}' has a saved piece ({saved.X}, {saved.Y}) it cannot hold; the slot is cleared.");
            Data.SetVector2(SaveKey, Vector2.Zero);
            return;
        }
        var manager = RunnerMergeGameManager.Live;
        if (manager == null)
        {
            Log.Error($"Holder '{Owner.Name}' cannot restore its piece: there is no runner merge manager in the scene.");
            return;
        }
        var piece = manager.CreatedObject(kind == 1 ? Data.ObjectType1 : Data.ObjectType2, level, Transform.Position);
        if (piece == null) return;
        piece.Transform.LocalScale = Vector3.Zero;
        piece.GetComponent<RunnerMergeGateController>()!.GatePlaced(Owner);
    }

    /// <summary>The equipped piece cannot be lifted: a press un-equips it instead.</summary>
    protected override bool IsLocked() => GetBaseHolder();

    /// <summary>Records the resting piece and saves it (kind + 1, version + 1), or (0, 0) for none.</summary>
    public override void SetCurrentObject(SceneObject? _currentObject)
    {
        base.SetCurrentObject(_currentObject);
        var piece = _currentObject?.GetComponent<RunnerMergeGateController>();
        Data.SetVector2(SaveKey, piece == null
            ? Vector2.Zero
            : new Vector2((int)piece.objectType + 1, (int)piece.availableVersion + 1));
        Data.Store.Save();
    }

    /// <summary>Equip spots are not tinted on this board; the piece's outline tells what a drop would do.</summary>
    public override void ChangeMaterial() { }

    public bool GetBaseHolder()
    {
        bool isBase = Data.Store.GetInt(BaseKey, 0) == 1;
        SetLight(isBase);
        return isBase;
    }

    public void SetBaseHolder(bool baseBool)
    {
        Data.Store.SetInt(BaseKey, baseBool ? 1 : 0);
        Data.Store.Save();
        SetLight(baseBool);
        if (baseBool) BaseReport();
    }

    /// <summary>Switches this holder's marker (the one numbered by the name's first two digits).</summary>
    public void SetLight(bool baseBool)
    {
        if (IsInGame) return;
        var markers = RunnerMergeGameManager.Live?.markers;
        string name = Owner.Name;
        int n = name.Length >= 2 && char.IsAsciiDigit(name[0]) && char.IsAsciiDigit(name[1]) ? (name[0] - '0') * 10 + (name[1] - '0') : 0;
        if (markers == null || n < 1 || n > markers.Length)
        {
            if (!_reportedBadName)
                Log.Error($"Holder '{name}' has no marker: merge-area holder names start with two digits 01 to {markers?.Length ?? 0}.");
            _reportedBadName = true;
            return;
        }
        markers[n - 1].SetActive(baseBool);
    }

    /// <summary>Tells the manager this is the base holder of the kind being dragged.</summary>
    public void BaseReport()
    {
        var board = RunnerMergeAreaController.Live;
        Report(board?.selectedObject != null && board.selectedObject.CompareTag(Data.ObjectType1));
    }

    /// <summary>At start: this is the base holder of its restored piece's kind.</summary>
    public void BaseReportStart()
    {
        if (currentGate == null)
        {
            // A flag without a piece (a damaged save): nothing is equipped here.
            Data.Store.SetInt(BaseKey, 0);
            SetLight(false);
            return;
        }
        Report(currentGate.CompareTag(Data.ObjectType1));
    }

    private void Report(bool firstKind)
    {
        var manager = RunnerMergeGameManager.Live;
        if (manager == null) return;
        if (firstKind) manager.currentObjectType1 = Owner;
        else manager.currentObjectType2 = Owner;
    }

    /// <summary>Un-equips the resting piece: no longer the base holder, and its kind's equipped level back to 1.</summary>
    public void Back2theArea()
    {
        SetBaseHolder(false);
        currentGate?.GetComponent<RunnerMergeGateController>()?.ResetSkinFunc();
    }
}
