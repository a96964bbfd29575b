using System.Numerics;
using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Glowline.Engine.Rendering.Camera;
using EngineColor = Glowline.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Draws a world through raylib: every visible <see cref="Renderer"/> with one lit surface program,
/// the <see cref="Label3D"/> texts, then the screen overlay (UI) on top. The world is left-handed;
/// <see cref="Handedness"/> converts. Call <see cref="Init"/> after the window opens, <see cref="Draw"/>
/// once per frame, <see cref="Shutdown"/> before the window closes.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameDrawer
{
    private readonly MeshSet _meshes = new();
    private readonly MergedGeometry _merged;
    private readonly MergedGeometry.Resolver _resolve;
    private RenderScene? _drawing; // the scene being drawn, for the resolver
    private readonly TextureCache _textures = new();
    private readonly TextLines _text = new();
    private readonly TextAtlas _textAtlas = new();
    private readonly HashSet<string> _unknownShaders = new();
    private readonly UiOverlay _ui = new();
    private readonly SurfacePrograms _programs = new();
    private RlMaterial _material;
    private Texture2D _white;
    private RenderTexture2D _shot;
    private RenderTexture2D _scene; // the 3D picture, before it is filtered onto the window
    private readonly EdgeFilter _edges = new();
    private World? _last;
    private ViewVolume _volume;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnit; // on screen, of something one unit across at one unit's depth
    private bool _ready;

    private SurfaceKind _kind;

    // Transparent draws wait for the solid ones and go far to near; these grow once and are reused.
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    private Renderer[] _transparent = new Renderer[64];
    private int _transparentCount;
    private readonly Effects.MetaballPass _metaballs = new();
    private Renderer[] _blobs = new Renderer[8];
    private Renderer[] _shownBlobs = new Renderer[8];
    private int _blobCount;
    private readonly List<Renderer> _outlined = new();

    public RaylibRenderer()
    {
        _merged = new MergedGeometry(_meshes);
        _resolve = ResolveMerged;
    }

    public FontSet Fonts { get; } = new();

    /// <summary>Extra drawing on top of the UI (debug read-outs, tools).</summary>
    public IOverlayDrawer? Overlay { get; set; }

    public UiPainter Painter { get; private set; } = null!;

    /// <summary>How edges are smoothed; set before <see cref="Init"/> (the window's flags follow it).</summary>
    public Antialiasing Antialiasing { get; set; } = Antialiasing.EdgeFilter;

    /// <summary>The window flags this renderer needs beyond the host's own.</summary>
    public ConfigFlags WindowFlags => Antialiasing == Antialiasing.Msaa ? ConfigFlags.Msaa4xHint : 0;

    private bool DrawsOffScreen => Antialiasing != Antialiasing.Msaa;

    /// <summary>When set, every frame's draws are copied here (for the bare-loop benchmark).</summary>
    public DrawCapture? Capture
    {
        get => _capture;
        set
        {
            _capture = value;
            _metaballs.Capture = value;
            if (Painter != null) Painter.Capture = value;
        }
    }

    private DrawCapture? _capture;

    /// <summary>When set, told as each stretch of the frame is done (for benchmarks).</summary>
    public IRenderProfiler? Profiler { get; set; }

    /// <summary>Renderers drawn in the last frame (visible ones, parts counted once per renderer).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Shapes left out of the last frame because they lay outside the camera's view.</summary>
    public int LastCulledCount { get; private set; }

    /// <summary>Static renderers drawn inside merged meshes in the last frame.</summary>
    public int LastMergedCount => _merged.MergedCount;

    /// <summary>UI items (images and texts) drawn in the last frame.</summary>
    public int LastUiItemCount => _ui.LastItemCount;

    public void Init(int width, int height)
    {
        if (_ready) return;
        _programs.Load();
        _material = LoadMaterialDefault();
        Use(SurfaceKind.Lit);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _meshes.Load();
        _edges.Load();
        Effects.ParticleDrawing.Init();
        if (DrawsOffScreen) _metaballs.Init();
        Fonts.Load();
        _textAtlas.Load();
        Painter = new UiPainter(Fonts, _text, _textAtlas) { Capture = Capture };
        _ready = true;
    }

    public void Draw(World world)
    {
        _last = world;
        if (DrawsOffScreen) DrawScene(world, GetRenderWidth(), GetRenderHeight());
        _ui.Prepare(world, Painter, _textAtlas);
        BeginDrawing();
        DrawFrame(world, 0, GetRenderWidth(), GetRenderHeight());
        EndDrawing();
        Profiler?.Mark(RenderPhase.Swap);
    }

    public void DrawUnseen(World world)
    {
        if (!_ready) return;
        // Through the same targets as a shown frame, the window's back buffer too, since the driver
        // readies its programs per kind of target; never swapped, and the next frame covers all of it.
        if (DrawsOffScreen) DrawScene(world, GetRenderWidth(), GetRenderHeight());
        _ui.Prepare(world, Painter, _textAtlas);
        BeginDrawing();
        DrawFrame(world, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
    }

    private void PrepareShotTarget(int w, int h)
    {
        if (_shot.Id != 0 && _shot.Texture.Width == w && _shot.Texture.Height == h) return;
        if (_shot.Id != 0) UnloadRenderTexture(_shot);
        _shot = LoadRenderTexture(w, h);
    }

    /// <summary>Draws the last frame again into an off-screen image and saves it as a PNG at <paramref name="path"/>.</summary>
    public bool Screenshot(string path)
    {
        if (!_ready || _last == null) return false;
        int w = GetScreenWidth(), h = GetScreenHeight();
        PrepareShotTarget(w, h);
        if (DrawsOffScreen) DrawScene(_last, w, h);
        _ui.Prepare(_last, Painter, _textAtlas);
        BeginTextureMode(_shot);
        DrawFrame(_last, _shot.Id, w, h);
        EndTextureMode();
        var img = LoadImageFromTexture(_shot.Texture);
        ImageFlipVertical(ref img); // render targets are stored bottom row first
        // Blending leaves the target's alpha below 1 where translucent things were drawn; the window
        // shows the colours as if opaque, so the saved picture drops the alpha channel too.
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = ExportImage(img, path);
        UnloadImage(img);
        return ok;
    }

    public void Shutdown()
    {
        if (!_ready) return;
        _textures.Unload();
        _merged.Clear();
        _meshes.Unload();
        Effects.ParticleDrawing.Unload();
        _textAtlas.Unload();
        Fonts.Unload();
        if (_shot.Id != 0) UnloadRenderTexture(_shot);
        _shot = default;
        if (_scene.Id != 0) UnloadRenderTexture(_scene);
        _scene = default;
        _edges.Unload();
        _metaballs.Unload();
        // The material's maps are freed with it; its shader is ours, so detach it first.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
        _programs.Unload();
        _ready = false;
    }

    /// <summary>The 3D picture into the off-screen target, sized to <paramref name="width"/> × <paramref name="height"/>.</summary>
    private void DrawScene(World world, int width, int height)
    {
        if (_scene.Id == 0 || _scene.Texture.Width != width || _scene.Texture.Height != height)
        {
            if (_scene.Id != 0) UnloadRenderTexture(_scene);
            _scene = LoadSceneTarget(width, height);
            SetTextureFilter(_scene.Texture, TextureFilter.Bilinear); // the filter reads between pixels
            SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        }
        BeginTextureMode(_scene);
        Draw3DFrame(world);
        EndTextureMode();
    }

    /// <summary>
    /// The whole frame into the current target, framebuffer <paramref name="target"/> of
    /// <paramref name="width"/> × <paramref name="height"/> pixels: the 3D picture (drawn or copied), then the UI.
    /// </summary>
    private void DrawFrame(World world, uint target, int width, int height)
    {
        if (DrawsOffScreen)
        {
            _edges.Copy(_scene, target, width, height, Antialiasing == Antialiasing.EdgeFilter);
            Capture?.Set(DrawCapture.Op.SceneCopy, Antialiasing == Antialiasing.EdgeFilter);
        }
        else Draw3DFrame(world);
        Profiler?.Mark(RenderPhase.SceneCopy);
        _ui.Draw(world, Painter, _textures);
        Overlay?.Draw(world, Painter);
        Profiler?.Mark(RenderPhase.Ui);
    }

    // Like raylib's own render texture, but with a depth texture the metaball pass can read.
    internal static RenderTexture2D LoadSceneTarget(int width, int height)
    {
        uint frame = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(frame);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(frame, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(frame, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(frame)) Log.Error("The off-screen scene target is incomplete; the picture may stay blank.");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = frame,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 }, // raylib's depth format
        };
    }

    // ------------------------------------------------------------------ 3D

    private void Draw3DFrame(World world)
    {
        var scene = world.Rendering;
        var camera = scene.MainCamera;
        var clear = ToRl(camera?.ClearColor ?? Lighting.Default.FogColor);
        ClearBackground(clear);
        Profiler?.Mark(RenderPhase.Clear);
        Capture?.Begin(clear);
        LastDrawCount = 0;
        LastCulledCount = 0;
        if (camera != null) Draw3D(world, scene, camera);
    }

    private void Draw3D(World world, RenderScene scene, EngineCamera camera)
    {
        var ct = camera.Transform;
        var position = ct.Position;
        float aspect = (float)GetRenderWidth() / Math.Max(1, GetRenderHeight());
        float fov = ViewAspect.VerticalFieldOfView(camera.FieldOfView, aspect);
        var view = new Camera3D(
            Handedness.Point(position),
            Handedness.Point(position + ct.Forward),
            Handedness.Point(ct.Up),
            fov,
            CameraProjection.Perspective);
        float near = MathF.Max(0.001f, camera.Near), far = MathF.Max(camera.Near + 0.01f, camera.Far);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        // Where the fog is the background's own colour, a surface past the point where fog hides it
        // completely draws nothing that shows: cull it there. A salon track's far end lies past it.
        // (3D labels are not fogged and are not culled by this.)
        float seen = far;
        var lighting = scene.Lighting;
        if (MergedGeometry.Resolved.Pack(ToRl(lighting.FogColor)) == MergedGeometry.Resolved.Pack(ToRl(camera.ClearColor)))
            seen = MathF.Max(near + 0.01f, MathF.Min(far, SurfaceProgram.FogHidesBeyond(lighting.FogDensity)));
        _volume = new ViewVolume(position, ct.Rotation, fov, aspect, near, seen);
        _eye = position;
        _forward = ct.Forward;
        _pixelsPerUnit = GetRenderHeight() / (2 * MathF.Tan(fov * 0.5f * Rotations.DegToRad));
        Capture?.Begin3D(view, near, far, scene.Lighting);
        _programs.SetFrame(scene.Lighting, view.Position);

        DrawOutlines(scene);
        Profiler?.Mark(RenderPhase.Outlines);
        _transparentCount = 0;
        _drawing = scene;
        _merged.BeginFrame(world);
        int n = scene.RendererCount;
        for (int i = 0; i < n; i++)
        {
            var r = scene.GetRenderer(i);
            if (IsTransparent(r)) { QueueTransparent(r, camera); continue; }
            if (r.IsStatic && _merged.Take(r, _resolve)) continue;
            DrawRenderer(scene, r);
        }
        _merged.EndFrame(_resolve);
        _merged.BuildChanged();
        DrawMerged();
        Profiler?.Mark(RenderPhase.Opaque);
        if (_blobCount > 0) DrawBlobs(scene, view, camera);
        Profiler?.Mark(RenderPhase.Metaballs);
        if (_transparentCount > 0)
        {
            Array.Sort(_sortKeys, _sortItems, 0, _transparentCount);
            // Keys are negative depths, so ascending order is far to near.
            for (int i = 0; i < _transparentCount; i++) DrawRenderer(scene, _transparent[_sortItems[i]]);
            Array.Clear(_transparent, 0, _transparentCount);
        }
        Profiler?.Mark(RenderPhase.Transparent);
        // Particles after the solid and see-through surfaces: they test depth but do not write it.
        Effects.ParticleDrawing.Draw(world, view, Capture);
        Profiler?.Mark(RenderPhase.Particles);
        DrawLabels(scene, camera);
        Profiler?.Mark(RenderPhase.Labels);
        EndMode3D();
        Capture?.Add(DrawCapture.Op.End3D);
    }

    private static bool IsTransparent(Renderer r)
    {
        int count = r.Parts.Count == 0 ? 1 : r.Parts.Count;
        for (int i = 0; i < count; i++)
        {
            var m = r.MaterialAt(r.Parts.Count == 0 ? 0 : r.Parts[i].MaterialIndex);
            if (r.ColorFor(m).A < 0.999f || m.Shader == Engine.Rendering.Shaders.Ring) return true;
        }
        return false;
    }

    private void DrawMerged()
    {
        for (int g = 0; g < _merged.GroupCount; g++)
        {
            var group = _merged.GetGroup(g);
            var look = group.Look.Surface;
            for (int p = 0; p < group.Pieces.Count; p++)
            {
                var piece = group.Pieces[p];
                if (!_volume.MayShow(piece.Centre, piece.Radius)) { LastCulledCount++; continue; }
                LastDrawCount++;
                Use(look.Kind);
                _programs.SetUv(look.Kind, look.UvOffset, look.UvScale);
                // Drawing a mesh reads no more of a texture than its id.
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white with { Id = look.Texture };
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = look.Unpacked;
                // Baked in our world already, converted to raylib's frame.
                Submit(piece.At(piece.LargestRound > 0 ? DetailAt(piece.Centre, piece.Radius, piece.LargestRound) : ShapeDetail.Full), Matrix4x4.Identity);
            }
        }
    }

    // How a static renderer's material would be drawn, for merging; only solid lit and unlit surfaces merge.
    private bool ResolveMerged(Renderer r, Engine.Rendering.Material m, out MergedGeometry.Resolved look)
    {
        look = default;
        if (m.Shader != Engine.Rendering.Shaders.Lit && m.Shader != Engine.Rendering.Shaders.Unlit) return false;
        var color = r.ColorFor(m);
        if (color.A < 0.999f) return false;
        var tex = _white;
        bool textured = m.MainTexture != null && _drawing != null && _textures.TryGet(_drawing.Textures, m.MainTexture, out tex);
        if (!textured) tex = _white;
        look = new MergedGeometry.Resolved(KindOf(m, textured), tex.Id, MergedGeometry.Resolved.Pack(ToRl(color)), m.MainTextureOffset, m.MainTextureScale);
        return true;
    }

    private void QueueTransparent(Renderer r, EngineCamera camera)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparentCount * 2);
            Array.Resize(ref _sortKeys, _transparentCount * 2);
            Array.Resize(ref _sortItems, _transparentCount * 2);
        }
        float depth = Vector3.Dot(r.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        _transparent[_transparentCount] = r;
        _sortKeys[_transparentCount] = -depth;
        _sortItems[_transparentCount] = _transparentCount;
        _transparentCount++;
    }

    private void DrawRenderer(RenderScene scene, Renderer r)
    {
        LastDrawCount++;
        var world = r.Transform.WorldMatrix;
        if (r.Parts.Count == 0 && r.MaterialAt(0).Shader == Engine.Rendering.Shaders.Metaballs)
        {
            DrawMetaballs(scene, r, r.MaterialAt(0));
            return;
        }
        if (r.Parts.Count == 0)
        {
            DrawShape(scene, r, r.Mesh, r.MaterialAt(0), world);
            return;
        }
        for (int i = 0; i < r.Parts.Count; i++)
        {
            var part = r.Parts[i];
            DrawShape(scene, r, part.Kind, r.MaterialAt(part.MaterialIndex), part.LocalMatrix * world);
        }
    }

    private void DrawShape(RenderScene scene, Renderer r, MeshKind kind, Engine.Rendering.Material m, in Matrix4x4 world)
    {
        if (!MayShow(kind, world, out var detail)) return;
        ApplyMaterial(scene, r, m);
        var pieces = _meshes.For(kind, detail);
        for (int i = 0; i < pieces.Length; i++)
            Submit(pieces[i].Mesh, Handedness.MeshMatrix(pieces[i].Local * world));
    }

    // Blobs wait until every solid shape is in the depth buffer, which the metaball pass reads.
    private void DrawMetaballs(RenderScene scene, Renderer r, Engine.Rendering.Material m)
    {
        if (DrawsOffScreen && _metaballs.Ready)
        {
            if (_blobCount == _blobs.Length)
            {
                Array.Resize(ref _blobs, _blobCount * 2);
                Array.Resize(ref _shownBlobs, _blobs.Length);
            }
            _blobs[_blobCount++] = r;
            return;
        }
        DrawMetaballSpheres(scene, r, m);
    }

    // Blobs of one colour share a field, so many small ones (the creams of a level) cost one pass
    // and melt together where they meet. Their bounds come first: most frames have liquids loaded
    // but none in view, and those skip the pass.
    private void DrawBlobs(RenderScene scene, Camera3D view, EngineCamera camera)
    {
        for (int i = 0; i < _blobCount; i++)
        {
            if (_blobs[i] == null) continue;
            var tint = _blobs[i].ColorFor(_blobs[i].MaterialAt(0));
            if (!_metaballs.Begin(_scene, view)) break;
            int shown = 0;
            for (int k = i; k < _blobCount; k++)
            {
                var r = _blobs[k];
                if (r == null || r.ColorFor(r.MaterialAt(0)) != tint) continue;
                _blobs[k] = null!;
                if (ReadParticles(r, out var positions, out var sizes, out int count) && _metaballs.Include(camera, positions, sizes, count))
                    _shownBlobs[shown++] = r;
            }
            for (int k = 0; k < shown; k++)
            {
                ReadParticles(_shownBlobs[k], out var positions, out var sizes, out int count);
                _metaballs.Splat(positions, sizes, count);
            }
            Array.Clear(_shownBlobs, 0, shown);
            _metaballs.Finish(camera, scene.Lighting, tint);
        }
        Array.Clear(_blobs, 0, _blobCount);
        _blobCount = 0;
    }

    // The count comes from game code and is not trusted beyond the arrays it came with.
    private static bool ReadParticles(Renderer r, out ReadOnlySpan<Vector4> positions, out ReadOnlySpan<float> sizes, out int count)
    {
        var props = r.Properties;
        positions = default;
        sizes = default;
        count = 0;
        if (props == null) return false;
        positions = props.GetVectorArray("_ParticlesPos");
        sizes = props.GetFloatArray("_ParticlesSize");
        count = Math.Min(props.GetInt("_NumParticles"), Math.Min(positions.Length, sizes.Length));
        return count > 0;
    }

    // Without the off-screen depth (multisampled window) each particle shows as its own lit sphere.
    private void DrawMetaballSpheres(RenderScene scene, Renderer r, Engine.Rendering.Material m)
    {
        if (!ReadParticles(r, out var positions, out var sizes, out int count)) return;
        ApplyMaterial(scene, r, m);
        var sphere = _meshes.For(MeshKind.Sphere)[0].Mesh;
        for (int i = 0; i < count; i++)
        {
            float d = sizes[i];
            if (!(d > 0)) continue;
            var p = positions[i];
            var world = Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(p.X, p.Y, p.Z);
            Submit(sphere, Handedness.MeshMatrix(world));
        }
    }

    private bool MayShow(MeshKind kind, in Matrix4x4 world, out ShapeDetail detail)
    {
        float radius = ViewVolume.BoundingRadius(kind, world);
        var centre = world.Translation;
        detail = ShapeDetail.Full;
        if (!_volume.MayShow(centre, radius))
        {
            LastCulledCount++;
            return false;
        }
        if (MeshSet.IsRound(kind)) detail = DetailAt(centre, radius, radius);
        return true;
    }

    // The detail for round shapes of up to radius `largest` anywhere within `reach` of `centre`.
    private ShapeDetail DetailAt(Vector3 centre, float reach, float largest)
    {
        float nearest = Vector3.Dot(centre - _eye, _forward) - reach;
        return nearest <= 0 ? ShapeDetail.Full : MeshSet.DetailFor(largest * _pixelsPerUnit / nearest);
    }

    private void Submit(Mesh mesh, Matrix4x4 transform)
    {
        DrawMesh(mesh, _material, transform);
        Capture?.AddMesh(new DrawCapture.MeshDraw
        {
            Mesh = mesh,
            Transform = transform,
            Color = _material.Maps[(int)MaterialMapIndex.Albedo].Color,
            Texture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture,
            Mode = (int)_kind,
            UvOffset = _programs.SentOffset(_kind),
            UvScale = _programs.SentScale(_kind),
            Arc = _programs.SentArc,
        });
    }

    private void ApplyMaterial(RenderScene scene, Renderer r, Engine.Rendering.Material m)
    {
        var tex = _white;
        bool textured = m.MainTexture != null && _textures.TryGet(scene.Textures, m.MainTexture, out tex);
        if (!textured) tex = _white;
        var kind = KindOf(m, textured);
        Use(kind);
        if (kind == SurfaceKind.Ring)
        {
            var props = r.Properties;
            float arc = props != null && props.TryGet("_Arc1", out var e) && e.Kind == PropertyBlock.Kind.Float ? e.Float : m.GetFloat("_Arc1", 360f);
            _programs.SetArc(arc);
        }
        _programs.SetUv(kind, m.MainTextureOffset, m.MainTextureScale);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.ColorFor(m));
    }

    private SurfaceKind KindOf(Engine.Rendering.Material m, bool textured)
    {
        switch (m.Shader)
        {
            case Engine.Rendering.Shaders.Metaballs:
            case Engine.Rendering.Shaders.Lit: return textured ? SurfaceKind.LitTextured : SurfaceKind.Lit;
            case Engine.Rendering.Shaders.Unlit: return textured ? SurfaceKind.UnlitTextured : SurfaceKind.Unlit;
            case Engine.Rendering.Shaders.Ring: return SurfaceKind.Ring;
            default:
                if (_unknownShaders.Add(m.Shader)) Log.Error($"{m} asks for the unknown surface program '{m.Shader}'; drawing it lit.");
                return textured ? SurfaceKind.LitTextured : SurfaceKind.Lit;
        }
    }

    private void Use(SurfaceKind kind)
    {
        _kind = kind;
        _material.Shader = _programs[kind];
    }

    // Inverted hull: each shape a little larger, only its far side drawn, in the outline colour.
    // The shape itself then covers all of it but a rim at the silhouette.
    private void DrawOutlines(RenderScene scene)
    {
        int n = scene.OutlineCount;
        if (n == 0) return;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var outline = scene.GetOutline(i);
            if (!outline.IsShowing) continue;
            if (!any) { Recorded.SetCullFace(Capture, 0); any = true; } // cull front faces
            float grow = 1 + outline.Width * 0.012f;
            var hull = Matrix4x4.CreateScale(grow);
            Use(SurfaceKind.Unlit);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(outline.Color);
            _outlined.Clear();
            outline.Owner.GetComponentsInChildren(_outlined);
            for (int k = 0; k < _outlined.Count; k++)
            {
                var r = _outlined[k];
                if (!r.IsActiveAndEnabled) continue;
                var world = r.Transform.WorldMatrix;
                if (r.Parts.Count == 0) DrawHull(r.Mesh, hull, world);
                else
                    for (int p = 0; p < r.Parts.Count; p++) DrawHull(r.Parts[p].Kind, hull, r.Parts[p].LocalMatrix * world);
            }
        }
        _outlined.Clear();
        if (any) Recorded.SetCullFace(Capture, 1); // back to culling back faces
    }

    private void DrawHull(MeshKind kind, in Matrix4x4 hull, in Matrix4x4 world)
    {
        if (!MayShow(kind, hull * world, out var detail)) return;
        var pieces = _meshes.For(kind, detail);
        for (int i = 0; i < pieces.Length; i++)
            Submit(pieces[i].Mesh, Handedness.MeshMatrix(hull * pieces[i].Local * world));
    }

    // ------------------------------------------------------------------ 3D text

    private void DrawLabels(RenderScene scene, EngineCamera camera)
    {
        int n = scene.LabelCount;
        if (n == 0) return;
        // Glyph quads are wound for a y-down screen; mirrored into the world they face away, so
        // draw both sides.
        Recorded.DrawRenderBatchActive(Capture);
        Recorded.SetBackfaceCulling(Capture, false);
        var cameraRotation = camera.Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var label = scene.GetLabel(i);
            if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.001f) continue;
            DrawLabel(label, cameraRotation);
        }
        Recorded.DrawRenderBatchActive(Capture);
        Recorded.SetBackfaceCulling(Capture, true);
    }

    private void DrawLabel(Label3D label, Quaternion cameraRotation)
    {
        var font = Fonts.Get(label.Bold);
        var layout = _text.Get(font, label.Text);
        float size = FontSet.BakeSize;
        float k = label.Size / size; // world units per glyph pixel
        var t = label.Transform;
        var placement = Matrix4x4.CreateScale(t.LossyScale)
            * Matrix4x4.CreateFromQuaternion(label.FaceCamera ? cameraRotation : t.Rotation)
            * Matrix4x4.CreateTranslation(t.Position);
        var tint = ToRl(label.Color);
        var rim = ToRl(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A));
        // The rim's copies lie a hair behind the text, so the depth test never lets one cover it.
        float rimDepth = size * 0.02f;
        float top = -layout.Lines.Length * size * 0.5f;
        for (int line = 0; line < layout.Lines.Length; line++)
        {
            float w = layout.Widths[line];
            float x = label.Alignment switch { TextAlign.Left => 0, TextAlign.Right => -w, _ => -w * 0.5f };
            if (label.Outline)
            {
                float d = size * 0.07f;
                for (int r = 0; r < 8; r++)
                {
                    float a = r * MathF.PI / 4;
                    DrawLabelLine(font, layout.Lines[line], size, rim, x + MathF.Cos(a) * d, top + line * size + MathF.Sin(a) * d, rimDepth, k, placement);
                }
            }
            DrawLabelLine(font, layout.Lines[line], size, tint, x, top + line * size, 0, k, placement);
        }
    }

    private void DrawLabelLine(Font font, string text, float size, RlColor tint, float x, float y, float depth, float k, Matrix4x4 placement)
    {
        // Glyph space is y-down pixels; flip y and scale to world units, then place in our frame.
        var m = Matrix4x4.CreateTranslation(x, y, depth) * Matrix4x4.CreateScale(k, -k, k) * placement;
        Recorded.PushMatrix(Capture, Matrix4x4.Transpose(Handedness.Mirror(m)));
        Recorded.DrawTextEx(Capture, font, text, Vector2.Zero, size, size * TextLines.SpacingRatio, tint);
        Recorded.PopMatrix(Capture);
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>Our 0..1 float colour as raylib's bytes.</summary>
    public static RlColor ToRl(EngineColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.A, 0, 1) * 255));
}

/// <summary>Draws on top of the scene and the UI with the renderer's painter.</summary>
public interface IOverlayDrawer
{
    void Draw(World world, UiPainter painter);
}
