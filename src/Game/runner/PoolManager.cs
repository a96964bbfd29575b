using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.Runner;

/// <summary>
/// A fixed pool of hit particles on the runner controller's object. A particle shown at a hit hides
/// again half a second later; when all are showing, a hit gets none.
/// </summary>
public sealed class PoolManager : Component
{
    public const int Size = 20;
    public const float ShowSeconds = 0.5f;

    public SceneObject? shootParticle;
    public List<SceneObject> particles = new();

    // When each particle hides (scaled time); checked per frame so that a hit allocates nothing.
    private readonly float[] _hideAt = new float[Size];
    private Action<SceneObject>? _onParticleActive;

    protected override void OnEnabled()
    {
        _onParticleActive ??= OnParticleActive;
        Throwable.OnParticleStart += _onParticleActive;
    }

    protected override void OnDisabled()
    {
        if (_onParticleActive != null) Throwable.OnParticleStart -= _onParticleActive;
    }

    protected override void OnStart()
    {
        for (int i = 0; i < Size; i++) Pool();
    }

    /// <summary>Adds one hidden particle to the pool.</summary>
    public void Pool()
    {
        if (shootParticle == null)
        {
            Log.Error("PoolManager has no shootParticle template; hits show no particle.");
            return;
        }
        if (particles.Count >= Size) return;
        var p = World.Instantiate(shootParticle, Vector3.Zero, Quaternion.Identity);
        p.SetActive(false);
        particles.Add(p);
        p.Transform.SetParent(Transform, keepWorld: true);
    }

    /// <summary>The first particle not showing, or null when all are busy.</summary>
    public SceneObject? GetParticle()
    {
        for (int i = 0; i < particles.Count; i++)
            if (!particles[i].ActiveSelf) return particles[i];
        return null;
    }

    /// <summary>A particle was just shown: it hides after <see cref="ShowSeconds"/>.</summary>
    public void OnParticleActive(SceneObject particle)
    {
        int i = particles.IndexOf(particle);
        if (i >= 0) _hideAt[i] = World.Clock.Now + ShowSeconds;
    }

    protected override void OnFrame() => DeactivateParticle();

    /// <summary>Hides every particle whose time is up.</summary>
    private void DeactivateParticle()
    {
        float now = World.Clock.Now;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.ActiveSelf && now >= _hideAt[i] - 1e-5f) p.SetActive(false);
        }
    }
}
