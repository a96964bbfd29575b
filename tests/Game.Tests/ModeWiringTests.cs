/*
 * Builds one component on a child of a switched-off root and expects Wiring.Check on that root to
 * throw, with a message made of the quoted child name followed by the row's text.
 */
using Glowline.Engine;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.Modes.Idle;
using Glowline.Game.RunnerMerge;

namespace Glowline.Game.Tests;

/// <summary>A mode object its builder left unwired stops the build, naming the object and the reference.</summary>
public sealed class ModeWiringTests
{
    /// <summary>
    /// Each row holds a factory, so the component is made inside the test, after Isolate has run.
    /// The two GenerateZoneController rows start from the same bare object, so a single message has
    /// to name both missing references.
    /// </summary>
    public static TheoryData<Func<Component>, string> Unwired => new()
    {
        { () => new GenerateZoneController(), "GenerateZoneController.creationZoneTarget is not set" },
        { () => new GenerateZoneController(), "GenerateZoneController.zoneSpriteRenderer is not set" },
        { () => new RunnerMergeGameManager(), "RunnerMergeGameManager.markers has 0 of 1" },
        { () => new MergeAreaController(), "MergeAreaController.objectPrefab is not set" },
        { () => new SetVariables(), "SetVariables.inputAreaPrefab is not set" },
    };

    [Theory]
    [MemberData(nameof(Unwired))]
    public void An_unwired_reference_is_named_with_its_object(Func<Component> make, string message)
    {
        GameTestKit.Isolate();
        var world = new World();
        var root = world.Create("Level");
        // Switched off before the child is added, so the unwired component joins an inactive
        // hierarchy.
        root.SetActive(false);
        root.CreateChild("Site HUT").AddComponent(make());
        var e = Assert.Throws<InvalidOperationException>(() => Wiring.Check(root));
        Assert.Contains("'Site HUT' " + message, e.Message);
    }
}
