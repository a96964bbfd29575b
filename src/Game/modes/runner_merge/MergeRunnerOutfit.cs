using Glowline.Engine;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// Shows the equipped pieces on the runner: the model of the equipped version of each kind, nothing
/// while a kind has none equipped (level 1). It follows every change of the equipped levels.
/// </summary>
public sealed class MergeRunnerOutfit : Component
{
    /// <summary>One model per version of the weapon kind, version one first.</summary>
    public SceneObject[] weaponModels = Array.Empty<SceneObject>();
    /// <summary>One model per version of the metal kind.</summary>
    public SceneObject[] metalModels = Array.Empty<SceneObject>();

    private Action<RunnerMergeGateController.ObjectTypes>? _changed;

    protected override void OnEnabled()
    {
        _changed ??= Refresh;
        RunnerMergeGateController.ResetSkin += _changed;
    }

    protected override void OnDisabled()
    {
        if (_changed != null) RunnerMergeGateController.ResetSkin -= _changed;
    }

    protected override void OnStart()
    {
        Refresh(RunnerMergeGateController.ObjectTypes.ObjectType1);
        Refresh(RunnerMergeGateController.ObjectTypes.ObjectType2);
    }

    public void Refresh(RunnerMergeGateController.ObjectTypes kind)
    {
        var models = kind == RunnerMergeGateController.ObjectTypes.ObjectType1 ? weaponModels : metalModels;
        int shown = RunnerMergeGateController.EquippedLevel(kind) - 1;
        for (int i = 0; i < models.Length; i++)
            if (models[i] != null) models[i].SetActive(shown >= 1 && i == shown);
    }
}
