using Glowline.Engine;

namespace Glowline.Game.Runner;

/// <summary>The parent of a pair (or group) of gates: taking one switches the others off.</summary>
public sealed class DoubleGateManager : Component
{
    public List<SceneObject> Gates = new();

    protected override void OnStart() => CollectGates();

    private void CollectGates()
    {
        Gates.Clear();
        for (int i = 0; i < Owner.ChildCount; i++) Gates.Add(Owner.GetChild(i));
    }

    /// <summary>Switches off every gate of the group except <paramref name="chosenGate"/>, without effects.</summary>
    public void DeactivateGates(SceneObject chosenGate)
    {
        if (Gates.Count == 0) CollectGates();
        for (int i = 0; i < Gates.Count; i++)
        {
            if (Gates[i] == chosenGate) continue;
            Gates[i].GetComponent<GateController>()?.DeactivateGate(false);
        }
    }
}
