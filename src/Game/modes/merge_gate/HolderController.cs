using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.MergeGate;

/// <summary>
/// A slot of the merge gate board: one of the merge area, or one out in the game world with a plate.
/// The piece it holds is saved under the slot's name (its version + 1, 0 for none), so bought and
/// merged gates come back after a restart; the level goal clears the track slots when a level is won.
/// </summary>
public sealed class HolderController : MergeHolder
{
    public enum HolderType
    {
        mergeArea = 0,
        inGame = 1,
    }

    public HolderType holderType;

    public override bool IsInGame => holderType == HolderType.inGame;

    public HolderType GetHolderType() => holderType;

    /// <summary>The saved key of this holder's piece.</summary>
    public string SaveKey => Owner.Name;

    protected override void OnStart()
    {
        if (IsInGame) SavePlateTexture();
        RestoreSavedPiece();
    }

    private void RestoreSavedPiece()
    {
        int saved = Data.Store.GetInt(SaveKey, 0);
        if (saved == 0) return;
        if (saved < 1 || saved > (int)MergeGateController.HighestVersion + 1)
        {
            Log.Error($"Holder '{Owner.Name}' has a saved gate of version {saved}, which does not exist; the slot is cleared.");
            Forget();
            return;
        }
        var board = MergeAreaController.Live;
        if (board == null)
        {
            Log.Error($"Holder '{Owner.Name}' cannot restore its gate: there is no merge board in the scene.");
            return;
        }
        board.InstantiateGate(Owner, (MergeGateController.AvailableVersions)(saved - 1));
    }

    public override void SetCurrentObject(SceneObject? _currentObject)
    {
        base.SetCurrentObject(_currentObject);
        var piece = _currentObject?.GetComponent<MergeGateController>();
        var store = Data.Store;
        store.SetInt(SaveKey, piece == null ? 0 : (int)piece.availableVersion + 1);
        store.Save();
    }

    /// <summary>Drops the saved record (the piece itself stays in the scene).</summary>
    public void Forget() => Data.Store.DeleteKey(SaveKey);
}
