using System.Collections;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// A zone on the floor, tagged "Zone", with a trigger volume and a fill ring. While the idle character
/// stands in it the ring fills; once full, the zone hands items over (its subclass says how) until the
/// character leaves. Leaving resets the ring: progress is not kept.
/// </summary>
public abstract class ZoneController : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public virtual void CheckWiring(Wiring check)
    {
        check.Require(zoneSpriteRenderer, nameof(zoneSpriteRenderer));
    }

    public const string Tag = "Zone";
    /// <summary>The ring material's value: 360 at rest, 0 when full.</summary>
    public const string ArcProperty = "_Arc1";
    public const float RingAtRest = 360f;

    /// <summary>True from the moment the character enters until it leaves.</summary>
    public bool isZoneEnabled;
    public SceneObject? detectedPlayer;
    /// <summary>The floor ring; its material's "_Arc1" shows the fill.</summary>
    public Renderer zoneSpriteRenderer = null!;
    public Tween gateTween;
    public Sequence? gateCoroutine;

    private Func<float>? _readArc;
    private Action<float>? _writeArc;
    private Action? _startHandOver;

    // The ring's callbacks and its own material are made with the level rather than at the
    // character's first step into the zone.
    protected override void OnCreate()
    {
        _readArc ??= ReadArc;
        _writeArc ??= WriteFill;
        _startHandOver ??= StartHandOver;
        WriteArc(ReadArc());
    }

    /// <summary>The hand-over loop that runs while the character stays in the full zone.</summary>
    public abstract IEnumerator BehaviourCoroutine(SceneObject player);

    /// <summary>The character came in: the ring starts filling and, when full, the hand-over starts.</summary>
    public virtual void TriggerEnterWithPlayer(SceneObject player)
    {
        // A second entry without a leave (a second collider, say) restarts the fill rather than
        // leaving an orphan fill that would start a second hand-over loop.
        StopFillAndHandOver();
        detectedPlayer = player;
        isZoneEnabled = true;
        _readArc ??= ReadArc;
        _writeArc ??= WriteFill;
        _startHandOver ??= StartHandOver;
        float speed = ArcadeIdleGameController.Live?.zoneFillSpeed ?? float.PositiveInfinity;
        gateTween = World.Tweens.Float(_readArc, _writeArc, 0, speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(_startHandOver);
    }

    /// <summary>The character left: fill and hand-over stop at once and the ring is back at rest.</summary>
    public virtual void TriggerExitWithPlayer()
    {
        detectedPlayer = null;
        isZoneEnabled = false;
        StopFillAndHandOver();
        WriteArc(RingAtRest);
    }

    /// <summary>The ring's current value (360 at rest, 0 full).</summary>
    public float RingArc => ReadArc();

    private void StopFillAndHandOver()
    {
        if (gateTween.IsActive) gateTween.Kill();
        gateTween = default;
        if (gateCoroutine != null)
        {
            gateCoroutine.Stop();
            gateCoroutine = null;
        }
    }

    private void StartHandOver()
    {
        gateTween = default;
        if (detectedPlayer != null) gateCoroutine = StartSequence(BehaviourCoroutine(detectedPlayer));
    }

    private float ReadArc() => Exists(zoneSpriteRenderer) ? zoneSpriteRenderer.Material.GetFloat(ArcProperty, RingAtRest) : RingAtRest;

    private void WriteFill(float value) => WriteArc(value > 0 ? value : 0);

    private void WriteArc(float value)
    {
        if (Exists(zoneSpriteRenderer)) zoneSpriteRenderer.Material.SetFloat(ArcProperty, value);
    }
}
