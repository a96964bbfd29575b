using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using KestrelSDK;

namespace Glowline.Game.Salon;

/// <summary>
/// A treatment tool: razor, pimple extractor, mask brush, mask scraper or face roller. In the player's
/// hand it reacts to what it touches on the face: it shaves hairs and squeezes pimples one at a time
/// (reporting each to its machine and recording it in the machine's treated-part list), takes its
/// working pose when it enters the face's working zone, peels mask scraps, and pays with money pieces.
/// </summary>
public sealed class ToolController : Component
{
    public enum ToolType
    {
        razor = 0,
        acneCleaning = 1,
        maskApply = 2,
        maskRemove = 3,
        oilApply = 4,
    }

    public const string BeardTag = "beard";
    public const string AcneTag = "acne";
    public const string HalfFaceTag = "HalfFace";
    public const string UntaggedTag = "Untagged";

    public bool isInHalfFace;
    public SceneObject? brushParticle;
    public SceneObject? _brushParticle;
    public SceneObject? machine;
    public SceneObject? maskScraps;
    public List<SceneObject> paints = new();
    /// <summary>Mask brush only: its heads, one per tool level.</summary>
    public List<SceneObject> brushHeads = new();
    /// <summary>Face roller only: the drum that turns with the steering.</summary>
    public Transform? roller;
    public Tween toolTween;
    public Tween _toolTween;
    public int toolIndex;
    public int shaved;
    public MachineController? machineController;
    public ToolType toolType;

    private Action<int>? _onMoney;

    protected override void OnEnabled()
    {
        _onMoney ??= Money;
        MachineController.OnMoneyGained += _onMoney;
    }

    protected override void OnDisabled() => MachineController.OnMoneyGained -= _onMoney;

    protected override void OnStart()
    {
        toolIndex = Transform.SiblingIndex;
        Brushes();
        if (toolType == ToolType.maskApply)
        {
            brushParticle?.SetActive(false);
            _brushParticle?.SetActive(false);
        }
    }

    private PlayerController? Player => Owner.Parent?.GetComponent<PlayerController>();
    private TreatmentHand? Hand => Owner.Parent?.GetComponent<TreatmentHand>();

    private void SetPlayerSpeed(float speed)
    {
        var p = Player;
        if (p == null) return;
        p.playerSpeed.Value = speed;
        p.SetPlayerSpeed();
    }

    private void Turn(Vector3 euler, float d, Ease ease = Ease.Linear) => toolTween = World.Tweens.LocalRotate(Transform, euler, d).SetEase(ease);
    private void Spin(Vector3 euler, float d, Ease ease = Ease.Linear) => toolTween = World.Tweens.Rotate(Transform, euler, d).SetEase(ease);
    private void Go(Vector3 to, float d, Ease ease = Ease.Linear) => _toolTween = World.Tweens.LocalMove(Transform, to, d).SetEase(ease);

    private void StopToolTweens()
    {
        if (toolTween.IsActive) toolTween.Kill();
        if (_toolTween.IsActive) _toolTween.Kill();
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(BeardTag)) StartSequence(Shave(o));
        if (o.CompareTag(AcneTag)) StartSequence(Acne(o));
        if (!o.CompareTag(HalfFaceTag)) return;
        isInHalfFace = true;
        switch (toolType)
        {
            case ToolType.maskApply:
                StartSequence(ApplyMask());
                break;
            case ToolType.acneCleaning:
                Turn(new Vector3(-130, -180, 0), 0.15f);
                Go(new Vector3(0, 0.2f, -1), 0.15f);
                break;
            case ToolType.razor:
                Spin(new Vector3(35, -20, -126), 0.15f);
                Go(new Vector3(-1.68f, 0, -0.3f), 0.15f);
                break;
            case ToolType.oilApply:
                Turn(new Vector3(124, -180, 0), 0.3f);
                Go(new Vector3(0, 1, 1.15f), 0.3f);
                if (Hand is { } h) h.toolPosY = 5;
                break;
            case ToolType.maskRemove:
                Turn(new Vector3(148, 0, 0), 0.4f);
                Go(new Vector3(0, 0.76f, -1.15f), 0.4f);
                break;
        }
        // The zone sets the tool's pose once; the extractor keeps it to lift away again on leaving.
        if (toolType != ToolType.acneCleaning) other.Enabled = false;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(BeardTag)) SetPlayerSpeed(1);
        if (!o.CompareTag(HalfFaceTag)) return;
        other.Enabled = false;
        if (toolType == ToolType.acneCleaning)
        {
            Turn(new Vector3(220, -180, 0), 0.3f, Ease.OutQuad);
            Go(new Vector3(0, 0.2f, -1), 0.3f, Ease.OutQuad);
        }
    }

    // ---------------------------------------------------------------- treatments

    /// <summary>Shaves one hair: records it, counts it, throws it off the face and hides it.</summary>
    public IEnumerator Shave(SceneObject hair)
    {
        machineController?.AddShavedHair(hair.Transform.SiblingIndex);
        SetPlayerSpeed(0.8f);
        hair.Tag = UntaggedTag;
        Kestrel.VibrateMedium();
        shaved += 1;
        if (shaved % 10 == 0) Money(1);
        StopToolTweens();
        if (isInHalfFace) { Spin(new Vector3(35, -20, -126), 0.15f); Go(new Vector3(-1.68f, 0, -0.3f), 0.15f); }
        else { Spin(new Vector3(14, -5, -95), 0.15f); Go(new Vector3(-1.5f, -0.25f, 0), 0.15f); }
        machineController?.CleaningPercentage(true);
        World.Tweens.Rotate(hair.Transform, Vector3.Zero, 0.2f);
        var target = HairFlight(hair.Transform.Position, Transform.Position, CustomerOf(hair), World.Random);
        var controller = RunnerGameController.Live;
        if (controller != null && Exists(controller.audioSource) && !controller.audioSource.IsPlaying) controller.PlaySound(controller.shavingSound);
        World.Tweens.Move(hair.Transform, target, 0.3f).SetEase(Ease.Linear);
        var collider = hair.GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = false;
        SetPlayerSpeed(1);
        if (isInHalfFace) { Spin(new Vector3(35, -20, -126), 0.15f); Go(new Vector3(-1.6f, 0, -0.3f), 0.15f); }
        else { Spin(new Vector3(-6, -5, -90), 0.2f); Go(new Vector3(-1.5f, -0.3f, 0), 0.2f); }
        World.Tweens.Scale(hair.Transform, 0.6f, 0.1f);
        yield return Wait.Seconds(0.4f);
        hair.SetActive(false);
    }

    private static Vector3 CustomerOf(SceneObject hair) =>
        hair.Parent?.Parent?.Transform.Position ?? hair.Transform.Position;

    /// <summary>
    /// Where a shaved hair flies: off the far side of the face (beyond the customer's origin) it goes
    /// 2 sideways and 5 past the customer, off the near side 0.5 sideways and 5 before it; to the right
    /// when the hair lies right of x 0.8. Draws three random numbers, in this order.
    /// </summary>
    public static Vector3 HairFlight(Vector3 hair, Vector3 tool, Vector3 customer, Rng random)
    {
        if (hair.Z > customer.Z)
        {
            float x = tool.X + (hair.X > 0.8f ? 2 : -2) + random.Range(-0.3f, 0.3f);
            float y = tool.Y - 2 + random.Range(-3f, -1.5f);
            float z = customer.Z + 5 + random.Range(-1f, 0.5f);
            return new Vector3(x, y, z);
        }
        else
        {
            float x = tool.X + (hair.X > 0.8f ? 0.5f : -0.5f) + random.Range(-0.5f, 0.5f);
            float y = tool.Y - 2 + random.Range(-2f, -1f);
            float z = customer.Z - 5 + random.Range(-1f, 2f);
            return new Vector3(x, y, z);
        }
    }

    /// <summary>Squeezes one pimple; the extractor's own collider is off meanwhile, so pimples go one at a time.</summary>
    public IEnumerator Acne(SceneObject pimple)
    {
        var liquid = pimple.GetComponent<Pimple>()?.liquid;
        pimple.Tag = UntaggedTag;
        machineController?.AddExtractedPimple(pimple.Transform.SiblingIndex);
        var pimpleCollider = pimple.GetComponent<Collider>();
        if (pimpleCollider != null) pimpleCollider.Enabled = false;
        Kestrel.VibrateMedium();
        StopToolTweens();
        yield return Wait.Seconds(0.3f);

        var own = Owner.GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        machineController?.CleaningPercentage(true);
        SetPlayerSpeed(0.2f);
        var controller = RunnerGameController.Live;
        controller?.PlaySound(controller.pimpleSound);
        EnableAnimator(pimple);
        if (liquid != null) EnableAnimator(liquid);
        yield return Wait.Seconds(0.4f);

        Money(1);
        World.Tweens.Scale(pimple.Transform, 0.01f, 0.5f);
        yield return Wait.Seconds(0.3f);

        if (own != null) own.Enabled = true;
        SetPlayerSpeed(1);
    }

    private static void EnableAnimator(SceneObject o)
    {
        var a = o.GetComponent<Animator>();
        if (a != null) a.Enabled = true;
    }

    public IEnumerator ApplyMask()
    {
        Turn(new Vector3(125, -180, 0), 0.2f);
        Go(new Vector3(0, -1, -0.5f), 0.2f);
        if (paints.Count > 0) paints[0].Transform.LocalPosition = new Vector3(0.27f, -0.2f, -0.4f);
        if (paints.Count > 1) paints[1].Transform.LocalPosition = new Vector3(0, -0.2f, -0.4f);
        if (Hand is { } h) h.toolPosY = 4.25f;
        yield return Wait.Seconds(0.01f);
    }

    /// <summary>Number of brush heads of a mask brush.</summary>
    public static int BrushHeadCount(SceneObject brush) => brush.GetComponent<ToolController>()?.brushHeads.Count ?? 0;

    /// <summary>Mask brush only: the active head sets the paint radius, 0.2 for head 1 and 0.1 more per head.</summary>
    public void Brushes()
    {
        if (toolType != ToolType.maskApply) return;
        int last = 0;
        for (int i = 0; i < brushHeads.Count; i++)
            if (brushHeads[i].ActiveSelf) last = i + 1;
        if (last == 0) return;
        float radius = BrushRadius(last);
        for (int i = 0; i < paints.Count; i++) SalonPaint.SetSphereRadius(paints[i], radius);
    }

    public static float BrushRadius(int head) => 0.2f + 0.1f * (head - 1);

    /// <summary>Peels one scrap of mask, larger for higher tool models.</summary>
    public void MaskScrap()
    {
        if (maskScraps == null) return;
        var scrap = World.Instantiate(maskScraps, Transform.Position, Quaternion.Identity, Owner);
        scrap.Transform.LocalPosition = new Vector3(0, 1.88f, -0.03f);
        scrap.Transform.LocalRotation = Rotations.FromEuler(-85, 0, 0);
        scrap.Transform.LocalScale = new Vector3(ScrapScale(toolIndex));
        var controller = RunnerGameController.Live;
        if (controller != null && Exists(controller.audioSource) && !controller.audioSource.IsPlaying) controller.PlaySound(controller.maskRemovingSound);
        Kestrel.VibrateMedium();
    }

    public static float ScrapScale(int toolIndex) => 1 + 0.2f * toolIndex;

    /// <summary>Spawns a money piece worth <paramref name="amount"/> that rises and pays; only from the player's hand.</summary>
    public void Money(int amount)
    {
        var player = Player;
        if (player == null || player.moneyPrefab == null) return;
        RisingMoney.Rise(World, player.moneyPrefab, player.Transform, amount);
    }
}

/// <summary>A pimple on a customer's face, with the liquid that spurts when it is squeezed.</summary>
public sealed class Pimple : Component, IWired
{
    public required SceneObject liquid;

    public void CheckWiring(Wiring check) => check.Require(liquid, nameof(liquid));
}

/// <summary>A scrap of peeled mask: released from the scraper, it falls away.</summary>
public sealed class MaskScrapsController : Component, IClipEventReceiver
{
    public Action? ClipEventHandler(string eventName) => eventName == nameof(Scraps) ? Scraps : null;

    public void Scraps()
    {
        Transform.SetParent(null, keepWorld: true);
        var c = Owner.GetComponent<Collider>();
        if (c != null) c.Enabled = true;
        var body = Owner.GetComponent<Body>();
        if (body != null) body.IsKinematic = false;
    }
}

/// <summary>Raises a shoot event for whatever the scene binds to it.</summary>
public sealed class Shoot : Component, IClipEventReceiver
{
    public static event Action? OnShoot { add => Listeners.OnShoot.Add(value); remove => Listeners.OnShoot.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static ShootListeners Listeners => Glowline.Engine.World.Ambient<ShootListeners>();
    private sealed class ShootListeners { public readonly GameEvent OnShoot = new(); }

    public void Shooting() => Listeners.OnShoot.Raise();

    public Action? ClipEventHandler(string eventName) => eventName == nameof(Shooting) ? Shooting : null;
}
