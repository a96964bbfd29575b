using System.Collections;
using Glowline.Engine.Physics;

namespace Glowline.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks below; a hook that a type does not
/// override costs nothing per frame, because the world only lists components whose type overrides it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;

    /// <summary>The world this component runs in. Components on templates have none.</summary>
    public World World => Owner.World ?? throw new InvalidOperationException($"{GetType().Name} on template '{Owner.Name}' has no world.");

    public string Name => Owner.Name;

    internal bool Created;
    internal bool Started;
    // Listed for its start at least once (the world keeps its first place in the start order).
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal bool Registered;
    internal HookMask Hooks;

    // Where this component sits in each of the world's hook lists (-1: not listed), so leaving one costs O(1).
    private int _frameSlot = -1, _physicsSlot = -1, _afterFrameSlot = -1, _appPausedSlot = -1;

    internal ref int HookSlot(HookKind kind)
    {
        switch (kind)
        {
            case HookKind.Frame: return ref _frameSlot;
            case HookKind.PhysicsStep: return ref _physicsSlot;
            case HookKind.AfterFrame: return ref _afterFrameSlot;
            default: return ref _appPausedSlot;
        }
    }

    // The sequences this component hosts, linked through them, so stopping them needs no search.
    internal Sequence? FirstSequence;

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    /// <summary>False once destroyed (or about to be at the end of this frame), or when its object is.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending && Owner != null && Owner.IsAlive;

    /// <summary>True when a reference is set and still alive: the usual check before using a wired field.</summary>
    public static bool Exists(Component? c) => c != null && c.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    public bool CompareTag(string tag) => Owner.Tag == tag;

    // Hooks. Called by the world in the frame order it documents.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPaused(bool paused) { }

    /// <summary>Runs <paramref name="routine"/> as a timed sequence hosted by this component.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Host == this) sequence.Stop();
    }

    public void StopAllSequences() => Owner.World?.Sequences.StopAllOf(this);

    /// <summary>Copies the component for cloning; the world fixes the references afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Owner = null!;
        c.Created = c.Started = c.StartQueued = c.EnabledCalled = c.Registered = false;
        c.IsDestroyed = c.DestroyPending = false;
        c._frameSlot = c._physicsSlot = c._afterFrameSlot = c._appPausedSlot = -1;
        c.FirstSequence = null;
        return c;
    }

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}

internal enum HookKind { Frame, PhysicsStep, AfterFrame, AppPaused }

/// <summary>The per-frame hooks a component type overrides, so the world lists it only where it has work.</summary>
[Flags]
public enum HookMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    Trigger = 8,
    AppPaused = 16,
    All = Frame | PhysicsStep | AfterFrame | Trigger | AppPaused,
}
