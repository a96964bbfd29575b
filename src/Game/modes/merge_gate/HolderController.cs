namespace Glowline.Game.MergeGate;

/// <summary>A slot of the merge gate board: one of the merge area, or one out in the game world with a plate.</summary>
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

    protected override void OnStart()
    {
        if (IsInGame) SavePlateTexture();
    }
}
