using System.Numerics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Glowline.Engine.Rendering.Camera;

namespace Glowline.Desktop.Effects;

/// <summary>
/// Screen-space metaballs. Each particle is splatted as a soft disc into an off-screen field the
/// size of the scene, adding up where discs overlap and skipping pixels where the scene is nearer;
/// then the field is laid over the scene: where it passes a threshold the liquid shows, lit from a
/// normal taken from the field's slope, so neighbouring particles melt into one smooth blob.
/// Needs the scene drawn off-screen with a depth texture; call inside the 3D pass after the solid
/// shapes. Gather each liquid's particles with <see cref="Include"/> first, so a frame with none in
/// view touches no GL state at all.
/// </summary>
internal sealed unsafe class MetaballPass
{
    // How far a particle's disc reaches, as a share of its diameter: more than its own radius, so
    // that close neighbours' fields overlap and fuse.
    private const float Reach = 0.9f;

    // The field shares the scene's depth buffer, so hidden discs fail the ordinary depth test: the
    // software rasteriser would otherwise have to finish the whole scene before a shader could read
    // its depth, stalling the frame. The slope is taken this many pixels apart, which keeps the
    // lighting smooth over small particles.
    internal const float SlopeSpan = 4;

    // Field value at which the surface lies; a lone particle's centre reaches 1.
    private const float Threshold = 0.35f;

    internal const string SplatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 disc;
        void main()
        {
            disc = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A smooth bump that falls to 0 at the disc's rim.
    internal const string SplatFragment = """
        #version 330
        in vec2 disc;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(disc, disc);
            if (r2 >= 1.0) discard;
            float k = 1.0 - r2;
            finalColor = vec4(k * k * k, 0.0, 0.0, 1.0);
        }
        """;

    internal const string CompositeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // The slope of the field points out of the blob; with a steady "up out of the screen" part it
    // makes a normal in view space. Soft edge over a small band above the threshold.
    internal const string CompositeFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D field;
        uniform vec2 texel;
        uniform vec4 tint;
        uniform vec3 lightView;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            float f = texture(field, uv).r;
            if (f < threshold) discard;
            float fx = texture(field, uv + vec2(texel.x, 0.0)).r - texture(field, uv - vec2(texel.x, 0.0)).r;
            float fy = texture(field, uv + vec2(0.0, texel.y)).r - texture(field, uv - vec2(0.0, texel.y)).r;
            vec3 n = normalize(vec3(-fx, -fy, 0.35));
            vec3 l = normalize(-lightView);
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + vec3(0.0, 0.0, 1.0));
            float specular = pow(max(dot(n, h), 0.0), 40.0) * 0.6;
            float rim = pow(1.0 - n.z, 2.0) * 0.25;
            vec3 rgb = tint.rgb * (ambient + lightColor * diffuse) + vec3(specular + rim);
            float edge = smoothstep(threshold, threshold * 1.25, f);
            finalColor = vec4(rgb, tint.a * edge);
        }
        """;

    private Shader _splat, _composite;
    private int _locField, _locTexel, _locTint, _locLightView, _locLightColor, _locAmbient, _locThreshold;
    private readonly MetaballField _field = new();
    private bool _ready, _failed;

    public bool Ready => _ready;

    /// <summary>When set, the splats and the lay-over are copied here (for the bare-loop benchmark).</summary>
    public DrawCapture? Capture { get; set; }

    public void Init()
    {
        if (_ready || _failed) return;
        _splat = Raylib.LoadShaderFromMemory(SplatVertex, SplatFragment);
        _composite = Raylib.LoadShaderFromMemory(CompositeVertex, CompositeFragment);
        if (!Raylib.IsShaderValid(_splat) || !Raylib.IsShaderValid(_composite))
        {
            Log.Error("The metaball programs did not compile; metaballs draw as separate balls.");
            _failed = true;
            return;
        }
        _locField = Raylib.GetShaderLocation(_composite, "field");
        _locTexel = Raylib.GetShaderLocation(_composite, "texel");
        _locTint = Raylib.GetShaderLocation(_composite, "tint");
        _locLightView = Raylib.GetShaderLocation(_composite, "lightView");
        _locLightColor = Raylib.GetShaderLocation(_composite, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_composite, "ambient");
        _locThreshold = Raylib.GetShaderLocation(_composite, "threshold");
        _ready = true;
    }

    public void Unload()
    {
        _field.Unload();
        if (_ready)
        {
            Raylib.UnloadShader(_splat);
            Raylib.UnloadShader(_composite);
        }
        _ready = false;
    }

    private RenderTexture2D _scene;
    private Vector3 _right, _up;
    private float _minX, _minY, _maxX, _maxY;
    private bool _open, _anyShown, _splatting;

    /// <summary>
    /// Starts a blob over <paramref name="scene"/> seen through <paramref name="view"/> (raylib's
    /// camera): <see cref="Include"/> each set of its particles, then, if any can show, <see cref="Splat"/>
    /// the same sets and lay the blob over with <see cref="Finish"/>. Sets splatted between the two melt
    /// into the same liquid.
    /// </summary>
    public bool Begin(RenderTexture2D scene, Camera3D view)
    {
        if (!_field.Ensure(scene))
        {
            Log.Error("The metaball field could not be made; metaballs draw as separate balls.");
            _failed = true;
            _ready = false;
            return false;
        }
        _scene = scene;
        var forward = Vector3.Normalize(view.Target - view.Position);
        _right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        _up = Vector3.Cross(_right, forward);
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
        _anyShown = false;
        _splatting = false;
        _open = true;
        return true;
    }

    /// <summary>Widens the blob's screen bounds by these particles; true when any of them can show.</summary>
    public bool Include(EngineCamera camera, ReadOnlySpan<Vector4> positions, ReadOnlySpan<float> sizes, int count)
    {
        if (!_open || !GrowBounds(camera, positions, sizes, count)) return false;
        _anyShown = true;
        return true;
    }

    // Only the bounds (and the slope's reach beyond them) are cleared and later read.
    private void OpenField()
    {
        int w = _scene.Texture.Width, h = _scene.Texture.Height;
        int pad = (int)SlopeSpan + 2;
        int x0 = Math.Max(0, (int)MathF.Floor(_minX) - pad), y0 = Math.Max(0, (int)MathF.Floor(_minY) - pad);
        int x1 = Math.Min(w, (int)MathF.Ceiling(_maxX) + pad), y1 = Math.Min(h, (int)MathF.Ceiling(_maxY) + pad);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_field.Buffer);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        // The depth buffer is the scene's: tested, never written or cleared here.
        Rlgl.DisableDepthMask();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AddColors);
        Raylib.BeginShaderMode(_splat);
        if (Capture != null) Capture.Add(DrawCapture.Op.BlobBegin).A = new Vector4(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _splatting = true;
    }

    /// <summary>Adds <paramref name="count"/> particles (our left-handed positions, diameters) to the field.</summary>
    public void Splat(ReadOnlySpan<Vector4> positions, ReadOnlySpan<float> sizes, int count)
    {
        if (!_open || !_anyShown) return;
        if (!_splatting) OpenField();
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            float d = sizes[i];
            if (!(d > 0)) continue;
            var p = positions[i];
            var c = new Vector3(p.X, p.Y, -p.Z);
            float r = d * Reach;
            var ru = _right * r;
            var uu = _up * r;
            Corner(c - ru - uu, -1, -1);
            Corner(c + ru - uu, 1, -1);
            Corner(c + ru + uu, 1, 1);
            Corner(c - ru + uu, -1, 1);
            if (Capture != null) Capture.Add(DrawCapture.Op.Blob).A = new Vector4(c, r);
        }
        Rlgl.End();
    }

    /// <summary>Lays the field over the scene where particles were splatted, lit in view space.</summary>
    public void Finish(EngineCamera camera, Lighting light, Engine.Color tint)
    {
        if (!_open) return;
        _open = false;
        if (!_splatting) return;
        _splatting = false;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        int w = _scene.Texture.Width, h = _scene.Texture.Height;
        Rlgl.EnableFramebuffer(_scene.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        float minX = MathF.Max(0, _minX), minY = MathF.Max(0, _minY), maxX = MathF.Min(w, _maxX), maxY = MathF.Min(h, _maxY);
        bool shown = maxX > minX && maxY > minY;
        if (Capture != null) RecordFinish(camera, light, tint, shown, new Vector4(minX / w, minY / h, maxX / w, maxY / h));
        if (shown)
        {
            Raylib.BeginShaderMode(_composite);
            Raylib.SetShaderValueTexture(_composite, _locField, _field.Texture);
            Raylib.SetShaderValue(_composite, _locTexel, new Vector2(SlopeSpan / _field.Texture.Width, SlopeSpan / _field.Texture.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_composite, _locTint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_composite, _locLightView, ToView(light.Direction, camera), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_composite, _locLightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_composite, _locAmbient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_composite, _locThreshold, Threshold, ShaderUniformDataType.Float);
            // Bounds are pixels from the bottom-left; the quad is given in clip space, the field's uv alike.
            Rlgl.Begin((int)DrawMode.Quads);
            float u0 = minX / w, v0 = minY / h, u1 = maxX / w, v1 = maxY / h;
            ScreenCorner(u0, v0);
            ScreenCorner(u1, v0);
            ScreenCorner(u1, v1);
            ScreenCorner(u0, v1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void RecordFinish(EngineCamera camera, Lighting light, Engine.Color tint, bool shown, Vector4 bounds)
    {
        ref var c = ref Capture!.Add(DrawCapture.Op.BlobFinish);
        c.Flag = shown;
        c.A = bounds;
        c.B = new Vector4(tint.R, tint.G, tint.B, tint.A);
        c.C = new Vector4(ToView(light.Direction, camera), Threshold);
        c.D = new Vector4(light.Color.R, light.Color.G, light.Color.B, 0);
        c.E = new Vector4(light.Ambient.R, light.Ambient.G, light.Ambient.B, 0);
    }

    internal static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static void ScreenCorner(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(u * 2 - 1, v * 2 - 1, 0);
    }

    /// <summary>The light's direction in the camera's own axes, x right, y up, z towards the viewer.</summary>
    private static Vector3 ToView(Vector3 direction, EngineCamera camera)
    {
        var d = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Axes.Up;
        var local = Vector3.Transform(d, Quaternion.Inverse(camera.Transform.Rotation));
        return new Vector3(local.X, local.Y, -local.Z);
    }

    /// <summary>
    /// Widens the screen rectangle (pixels from the bottom-left) the discs can cover; the whole
    /// screen when one is beside or behind the camera. False when none of these can show.
    /// </summary>
    private bool GrowBounds(EngineCamera camera, ReadOnlySpan<Vector4> positions, ReadOnlySpan<float> sizes, int count)
    {
        int w = _scene.Texture.Width, h = _scene.Texture.Height;
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Rotations.DegToRad);
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            float d = sizes[i];
            if (!(d > 0)) continue;
            var p = positions[i];
            var s = camera.WorldToScreen(new Vector3(p.X, p.Y, p.Z));
            float reach = d * Reach;
            if (s.Z < camera.Near + reach)
            {
                if (s.Z < -reach) continue; // wholly behind the camera
                // Too close to project well: cover the screen.
                _minX = _minY = 0;
                _maxX = w;
                _maxY = h;
                return true;
            }
            float px = reach * h / (2 * s.Z * tanHalf) + 2;
            if (s.X + px < 0 || s.X - px > w || s.Y + px < 0 || s.Y - px > h) continue;
            _minX = MathF.Min(_minX, s.X - px); _maxX = MathF.Max(_maxX, s.X + px);
            _minY = MathF.Min(_minY, s.Y - px); _maxY = MathF.Max(_maxY, s.Y + px);
            any = true;
        }
        return any;
    }

}
