using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Rendering;

namespace Glowline.Game.Fx;

/// <summary>
/// Hands the live particles of an emitter to the metaball surface program of the emitter's renderer,
/// every frame: "_NumParticles" (int), "_ParticlesPos" (x, y, z as the emitter simulates them, w = 0) and
/// "_ParticlesSize" (current diameters), each array <see cref="MaxParticles"/> long. The values live in a
/// property block, so the shared material stays untouched; switching the component off removes them.
/// </summary>
public sealed class MetaballParticleManager : Component
{
    /// <summary>Length of every array here and of the surface program's arrays.</summary>
    public const int MaxParticles = 256;

    public static readonly string NumParticles = "_NumParticles";
    public static readonly string ParticlesSize = "_ParticlesSize";
    public static readonly string ParticlesPos = "_ParticlesPos";

    /// <summary>The source particles (wired in the scene); its object carries the metaball renderer.</summary>
    public ParticleEmitter _particleSystem = null!;

    private Renderer? _renderer;
    private PropertyBlock? _materialPropertyBlock;
    private int _numParticles;
    private bool _reportedOverflow;

    // Allocated once: the frame step reuses them.
    private readonly Vector4[] _particles = new Vector4[MaxParticles];
    private readonly Vector4[] _particlesPos = new Vector4[MaxParticles];
    private readonly float[] _particlesSize = new float[MaxParticles];

    /// <summary>Live particles counted in the last frame step (may exceed what was uploaded).</summary>
    public int LiveParticles => _numParticles;

    protected override void OnEnabled()
    {
        _materialPropertyBlock = new PropertyBlock();
        _materialPropertyBlock.SetInt(NumParticles, 0);
        _numParticles = 0;
        _renderer = _particleSystem != null ? _particleSystem.Owner.GetComponent<Renderer>() : null;
        if (_renderer == null)
        {
            Log.Error($"{Owner.Name}: the metaball particles have no renderer on their emitter's object; nothing is drawn.");
            return;
        }
        _renderer.SetPropertyBlock(_materialPropertyBlock);
    }

    protected override void OnDisabled()
    {
        _materialPropertyBlock?.Clear();
        _materialPropertyBlock = null;
        if (_renderer != null && _renderer.IsAlive) _renderer.SetPropertyBlock(null);
    }

    protected override void OnFrame()
    {
        var block = _materialPropertyBlock;
        if (block == null || _renderer == null || !Component.Exists(_particleSystem)) return;

        _numParticles = _particleSystem.ParticleCount;
        _particleSystem.CopyPositionsAndSizes(_particles);
        // Entry 0 is written even with no particles; a count of 0 tells the program to ignore it.
        int last = Math.Min(_numParticles, MaxParticles) - 1;
        for (int i = 0; i <= Math.Max(last, 0); i++)
        {
            var p = _particles[i];
            _particlesPos[i] = new Vector4(p.X, p.Y, p.Z, 0);
            _particlesSize[i] = p.W;
        }

        // The program's arrays hold 256 entries: a larger count is cut to that rather than read past them.
        int upload = _numParticles;
        if (upload > MaxParticles)
        {
            upload = MaxParticles;
            if (!_reportedOverflow)
            {
                _reportedOverflow = true;
                Log.Error($"{Owner.Name}: {_numParticles} live particles; metaballs draw the first {MaxParticles} only.");
            }
        }
        block.SetVectorArray(ParticlesPos, _particlesPos);
        block.SetFloatArray(ParticlesSize, _particlesSize);
        block.SetInt(NumParticles, upload);
        _renderer.SetPropertyBlock(block);
    }
}
