using System.Numerics;
using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// The runner merge mode's manager: the two piece templates, the markers of the base holders, the
/// base holder of each kind, and the start of the run.
/// </summary>
public sealed class RunnerMergeGameManager : Singleton<RunnerMergeGameManager>, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(ObjectType1, nameof(ObjectType1));
        check.Require(ObjectType2, nameof(ObjectType2));
        check.Require(Grid, nameof(Grid));
        check.RequireCount(markers.Length, 1, nameof(markers));
    }

    public SceneObject ObjectType2 = null!;
    public SceneObject ObjectType1 = null!;
    /// <summary>Parent of the marker lights, one child per merge-area holder in the order of their numbers.</summary>
    public SceneObject Grid = null!;
    /// <summary>The marker lights under <see cref="Grid"/>, in the order of the holders' two-digit numbers.</summary>
    public SceneObject[] markers = Array.Empty<SceneObject>();
    public SceneObject? currentObjectType1;
    public SceneObject? currentObjectType2;
    public bool slideActive;
    /// <summary>The runner's camera rig, inactive until the run starts.</summary>
    public SceneObject? playerCam;

    /// <summary>A piece of kind <paramref name="objectName"/> ("ObjectType1" or "ObjectType2") at level <paramref name="objectLevel"/> (1 to 6).</summary>
    public SceneObject? CreatedObject(string objectName, int objectLevel, Vector3 gatePosition)
    {
        var template = objectName == Data.ObjectType1 ? ObjectType1 : objectName == Data.ObjectType2 ? ObjectType2 : null;
        if (template == null)
        {
            Log.Error($"There is no piece kind '{objectName}'; no piece created.");
            return null;
        }
        var o = World.Instantiate(template, gatePosition, Quaternion.Identity);
        o.GetComponent<RunnerMergeGateController>()?.ActivateGate((RunnerMergeGateController.AvailableVersions)(objectLevel - 1));
        return o;
    }

    /// <summary>The start button: the runner sets off and its camera takes over.</summary>
    public void StartGameButton()
    {
        slideActive = true;
        playerCam?.SetActive(true);
    }
}
