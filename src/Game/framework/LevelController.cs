using System.Collections;
using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// Sits in the start-up scene: one frame after launch it opens the level scene of the saved level,
/// by the same rule the game controller moves from level to level.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>Wired in the scene; nothing reads it.</summary>
    public SceneObject? loadObject;
    public bool isNextSceneLoaded;
    private Sequence? _load;

    protected override void OnStart()
    {
        isNextSceneLoaded = false;
        _load = StartSequence(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        yield return null;
        if (!isNextSceneLoaded) LoadNextScene();
    }

    /// <summary>Requests the level scene now, if that has not happened yet (for a button or animation event).</summary>
    public void StopLoadRoutine()
    {
        if (isNextSceneLoaded) return;
        StopSequence(_load);
        LoadNextScene();
    }

    private void LoadNextScene()
    {
        isNextSceneLoaded = true;
        var scenes = World.Scenes;
        int n = GameController.SceneNumberForLevel(Data.StoredLevel, scenes.Count);
        if (n < 1) return;
        var name = GameController.LevelSceneName(n);
        if (scenes.ActiveName != name) scenes.Load(name);
    }
}
