using Glowline.Engine;
using Glowline.Engine.Physics;

namespace Glowline.Game.Runner;

/// <summary>A money pickup: collected once on contact and credited, saved, through the game controller.</summary>
public sealed class MoneyCollectableController : Component
{
    public float moneyAmount = 10;
    private BoxCollider? boxCollider;
    private bool collected;

    public bool IsCollected => collected;

    protected override void OnStart() => boxCollider = Owner.GetComponent<BoxCollider>();

    public void MoneyCollected()
    {
        // Two contacts in one physics step (two colliders of the player) must not pay twice.
        if (collected) return;
        collected = true;
        boxCollider ??= Owner.GetComponent<BoxCollider>();
        if (boxCollider != null) boxCollider.Enabled = false;
        var controller = RunnerGameController.Live;
        if (controller == null)
        {
            Log.Error($"Money pickup '{Owner.Name}' was collected with no runner game controller in the scene; nothing credited.");
            return;
        }
        controller.Collect(Owner, moneyAmount, true, true);
        controller.PlaySound(controller.collectableSound);
    }
}
