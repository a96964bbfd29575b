using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// The loaded surface programs, one per <see cref="SurfaceKind"/>, and the uniforms they share. Each
/// program keeps the values last sent to it, so unchanged ones are not sent again for every draw.
/// </summary>
public sealed unsafe class SurfacePrograms
{
    private readonly Shader[] _programs = new Shader[SurfaceProgram.KindCount];
    private readonly Locations[] _locations = new Locations[SurfaceProgram.KindCount];
    private readonly Vector2[] _sentOffset = new Vector2[SurfaceProgram.KindCount];
    private readonly Vector2[] _sentScale = new Vector2[SurfaceProgram.KindCount];
    private float _sentArc;

    private struct Locations
    {
        public int UvOffset, UvScale, LightDir, LightColor, Ambient, FogColor, FogDensity, View, Arc;
    }

    public Shader this[SurfaceKind kind] => _programs[(int)kind];

    /// <summary>Compiles every program; false (and an error in the log) when one did not compile.</summary>
    public bool Load()
    {
        bool ok = true;
        for (int i = 0; i < _programs.Length; i++)
        {
            var kind = (SurfaceKind)i;
            var shader = LoadShaderFromMemory(SurfaceProgram.Vertex(kind), SurfaceProgram.Fragment(kind));
            if (!IsShaderValid(shader))
            {
                Log.Error($"The {kind} surface program did not compile; drawing with raylib's default shader.");
                ok = false;
            }
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
            int view = GetShaderLocation(shader, "viewPos");
            shader.Locs[(int)ShaderLocationIndex.VectorView] = view;
            _programs[i] = shader;
            _locations[i] = new Locations
            {
                UvOffset = GetShaderLocation(shader, "uvOffset"),
                UvScale = GetShaderLocation(shader, "uvScale"),
                LightDir = GetShaderLocation(shader, "lightDir"),
                LightColor = GetShaderLocation(shader, "lightColor"),
                Ambient = GetShaderLocation(shader, "ambient"),
                FogColor = GetShaderLocation(shader, "fogColor"),
                FogDensity = GetShaderLocation(shader, "fogDensity"),
                View = view,
                Arc = GetShaderLocation(shader, "arc"),
            };
            // A fresh program's uniforms are zero; the texture scale starts at one, as a material's does.
            _sentOffset[i] = Vector2.Zero;
            _sentScale[i] = new Vector2(float.NaN);
            SetUv((SurfaceKind)i, Vector2.Zero, Vector2.One);
        }
        _sentArc = float.NaN;
        return ok;
    }

    /// <summary>The light, fog and eye of this frame, into every program (positions in raylib's frame).</summary>
    public void SetFrame(Lighting light, Vector3 viewPosition)
    {
        var dir = Handedness.Point(Vector3.Normalize(light.Direction.LengthSquared() > 1e-8f ? light.Direction : -Axes.Up));
        for (int i = 0; i < _programs.Length; i++)
        {
            var s = _programs[i];
            ref readonly var l = ref _locations[i];
            SetShaderValue(s, l.LightDir, dir, ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.LightColor, Rgb(light.Color), ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.Ambient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.FogColor, Rgb(light.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.FogDensity, MathF.Max(0, light.FogDensity), ShaderUniformDataType.Float);
            SetShaderValue(s, l.View, viewPosition, ShaderUniformDataType.Vec3);
        }
    }

    public void SetUv(SurfaceKind kind, Vector2 offset, Vector2 scale)
    {
        int i = (int)kind;
        if (offset != _sentOffset[i])
        {
            _sentOffset[i] = offset;
            SetShaderValue(_programs[i], _locations[i].UvOffset, offset, ShaderUniformDataType.Vec2);
        }
        if (scale != _sentScale[i])
        {
            _sentScale[i] = scale;
            SetShaderValue(_programs[i], _locations[i].UvScale, scale, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>The texture offset last sent to <paramref name="kind"/>'s program.</summary>
    public Vector2 SentOffset(SurfaceKind kind) => _sentOffset[(int)kind];

    /// <summary>The texture scale last sent to <paramref name="kind"/>'s program.</summary>
    public Vector2 SentScale(SurfaceKind kind) => _sentScale[(int)kind];

    /// <summary>The ring's arc last sent.</summary>
    public float SentArc => _sentArc;

    /// <summary>The ring's unlit arc in degrees (360 = empty).</summary>
    public void SetArc(float arc)
    {
        if (arc == _sentArc) return;
        _sentArc = arc;
        SetShaderValue(_programs[(int)SurfaceKind.Ring], _locations[(int)SurfaceKind.Ring].Arc, arc, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        for (int i = 0; i < _programs.Length; i++)
            if (_programs[i].Id != 0) UnloadShader(_programs[i]);
        Array.Clear(_programs);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);
}
