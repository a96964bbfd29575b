/*
 * Replays the commands of a DrawCapture straight on raylib, as a baseline for the cost of the full
 * renderer. The constructor loads shaders, so it needs an open window with its graphics context;
 * Draw then plays one frame per call, and Unload comes last. Draw hands meshes to DrawMesh and the
 * metaball commands to BeginField, Splat and FinishField, which share the scene target, the field
 * and the camera axes. Without Msaa the picture is built in an off-screen target until the
 * SceneCopy command moves it to the window.
 */
using System.Numerics;
using Glowline.Desktop.Effects;
using Glowline.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Op = Glowline.Desktop.Rendering.DrawCapture.Op;

namespace Glowline.WindowBench;

/// <summary>
/// Draws a captured frame the plainest way raylib allows: each recorded call made again, in order,
/// with the same programs, uniforms and state changes: meshes, outlines, the metaball field and its
/// lay-over, particle sprites, 3D texts, the edge filter's copy and every UI shape and text. No
/// engine, no scene, no layout: what is left between (a) and this is what the engine and our
/// renderer cost on top of raylib.
/// </summary>
internal sealed unsafe class BareLoop
{
    private readonly SurfacePrograms _programs = new();
    private Raylib_cs.Material _material;

    private readonly Antialiasing _antialiasing;
    private readonly EdgeFilter _edges = new();
    /// <summary>
    /// Off-screen picture, made by the first Draw that needs it; Id 0 means there is none yet, and
    /// with Msaa it stays that way.
    /// </summary>
    private RenderTexture2D _scene;

    private Shader _splat, _composite;
    /// <summary>
    /// Looked up by name once in the constructor, so that no frame pays for the search.
    /// </summary>
    private int _locField, _locTexel, _locTint, _locLightView, _locLightColor, _locAmbient, _locThreshold;
    private readonly MetaballField _field = new();
    /// <summary>
    /// Camera axes of unit length in world space, set by BeginField and read by Splat, so a Blob
    /// command is only valid after a BlobBegin.
    /// </summary>
    private Vector3 _right, _up;

    public BareLoop(Antialiasing antialiasing)
    {
        _antialiasing = antialiasing;
        _edges.Load();
        _programs.Load();
        // One material serves all meshes: DrawMesh overwrites its shader, colour and texture
        // before each draw.
        _material = LoadMaterialDefault();
        _splat = LoadShaderFromMemory(MetaballPass.SplatVertex, MetaballPass.SplatFragment);
        _composite = LoadShaderFromMemory(MetaballPass.CompositeVertex, MetaballPass.CompositeFragment);
        _locField = GetShaderLocation(_composite, "field");
        _locTexel = GetShaderLocation(_composite, "texel");
        _locTint = GetShaderLocation(_composite, "tint");
        _locLightView = GetShaderLocation(_composite, "lightView");
        _locLightColor = GetShaderLocation(_composite, "lightColor");
        _locAmbient = GetShaderLocation(_composite, "ambient");
        _locThreshold = GetShaderLocation(_composite, "threshold");
    }

    public void Draw(DrawCapture c)
    {
        if (_antialiasing != Antialiasing.Msaa)
        {
            int w = GetRenderWidth(), h = GetRenderHeight();
            // A changed render size needs a new target; the old one is released first, or each
            // resize would leak a texture and its framebuffer.
            if (_scene.Id == 0 || _scene.Texture.Width != w || _scene.Texture.Height != h)
            {
                if (_scene.Id != 0) UnloadRenderTexture(_scene);
                _scene = RaylibRenderer.LoadSceneTarget(w, h);
                SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
                SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
            }
            // BeginDrawing is not called on this path: the SceneCopy command does it, and the
            // EndDrawing at the end relies on that.
            BeginTextureMode(_scene);
        }
        else BeginDrawing();
        // True while a quad batch is open. Consecutive blobs share one batch: three Blob commands
        // and a BlobFinish give one Begin, twelve corners and one End.
        bool quads = false;
        for (int i = 0; i < c.CommandCount; i++)
        {
            ref readonly var k = ref c.Commands[i];
            if (quads && k.Op != Op.Blob)
            {
                // The batch must close before the next command runs, since that command may change
                // the shader, the framebuffer or other state the quads depend on.
                Rlgl.End();
                quads = false;
            }
            switch (k.Op)
            {
                case Op.Clear: ClearBackground(k.Color); break;
                case Op.Begin3D:
                    // BeginMode3D builds its projection from the clip planes, so they have to be
                    // set before it.
                    Rlgl.SetClipPlanes(c.Near, c.Far);
                    BeginMode3D(c.Camera);
                    _programs.SetFrame(c.Light, c.Camera.Position);
                    break;
                case Op.End3D: EndMode3D(); break;
                case Op.Mesh: DrawMesh(in c.Meshes[k.Index]); break;
                case Op.CullFace: Rlgl.SetCullFace(k.Index); break;
                case Op.BackfaceCulling:
                    if (k.Flag) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    break;
                case Op.DepthMask:
                    if (k.Flag) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                case Op.Flush: Rlgl.DrawRenderBatchActive(); break;
                case Op.PushMatrix:
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(DrawCapture.MatrixOf(in k));
                    break;
                case Op.PushRotation:
                    Rlgl.PushMatrix();
                    // Turns about the point (A.X, A.Y) by A.Z degrees; the last call acts on the
                    // vertices first. With pivot (100, 50) and 90 degrees, (110, 50) becomes (10,
                    // 0), then (0, 10), then (100, 60).
                    Rlgl.Translatef(k.A.X, k.A.Y, 0);
                    Rlgl.Rotatef(k.A.Z, 0, 0, 1);
                    Rlgl.Translatef(-k.A.X, -k.A.Y, 0);
                    break;
                case Op.PopMatrix: Rlgl.PopMatrix(); break;
                case Op.Scissor: BeginScissorMode((int)k.A.X, (int)k.A.Y, (int)k.A.Z, (int)k.A.W); break;
                case Op.EndScissor: EndScissorMode(); break;
                case Op.Rectangle: DrawRectangleRec(Rect(k.A), k.Color); break;
                case Op.RoundedRectangle: DrawRectangleRounded(Rect(k.A), k.B.X, k.Index, k.Color); break;
                case Op.RoundedRectangleLines: DrawRectangleRoundedLinesEx(Rect(k.A), k.B.X, k.Index, k.B.Y, k.Color); break;
                case Op.Circle: DrawCircleV(new Vector2(k.A.X, k.A.Y), k.A.Z, k.Color); break;
                case Op.Ring: DrawRing(new Vector2(k.A.X, k.A.Y), k.A.Z, k.A.W, k.B.X, k.B.Y, k.Index, k.Color); break;
                case Op.Line: DrawLineEx(new Vector2(k.A.X, k.A.Y), new Vector2(k.A.Z, k.A.W), k.B.X, k.Color); break;
                case Op.Triangle: DrawTriangle(new Vector2(k.A.X, k.A.Y), new Vector2(k.A.Z, k.A.W), new Vector2(k.B.X, k.B.Y), k.Color); break;
                case Op.Ellipse: DrawEllipse((int)k.A.X, (int)k.A.Y, k.A.Z, k.A.W, k.Color); break;
                case Op.Texture: DrawTexturePro(k.Texture, Rect(k.A), Rect(k.B), new Vector2(k.C.X, k.C.Y), k.C.Z, k.Color); break;
                case Op.Text: DrawTextEx(k.Font, k.Text!, new Vector2(k.A.X, k.A.Y), k.A.Z, k.A.W, k.Color); break;
                case Op.Billboard:
                    DrawBillboardPro(c.Camera, k.Texture, Rect(k.A), new Vector3(k.B.X, k.B.Y, k.B.Z), new Vector3(k.C.X, k.C.Y, k.C.Z),
                        new Vector2(k.D.X, k.D.Y), new Vector2(k.D.Z, k.D.W), k.B.W, k.Color);
                    break;
                case Op.BlobBegin: BeginField(c.Camera, k.A); break;
                case Op.Blob:
                    if (!quads)
                    {
                        Rlgl.Begin((int)DrawMode.Quads);
                        quads = true;
                    }
                    Splat(k.A);
                    break;
                case Op.BlobFinish: FinishField(in k); break;
                case Op.SceneCopy:
                    // Whatever the capture holds after this command lands on the window itself and
                    // not in the scene target, so the edge filter doesn't touch it.
                    EndTextureMode();
                    BeginDrawing();
                    _edges.Copy(_scene, 0, GetRenderWidth(), GetRenderHeight(), k.Flag);
                    break;
            }
        }
        // Closes the batch of a capture whose last command is a Blob, as no later command would do
        // it.
        if (quads) Rlgl.End();
        EndDrawing();
    }

    private static Rectangle Rect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private void DrawMesh(in DrawCapture.MeshDraw d)
    {
        var kind = (SurfaceKind)d.Mode;
        _material.Shader = _programs[kind];
        // Uniforms go in before the draw call because raylib draws a mesh at once instead of
        // batching it.
        _programs.SetUv(kind, d.UvOffset, d.UvScale);
        if (kind == SurfaceKind.Ring) _programs.SetArc(d.Arc);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
        Raylib.DrawMesh(d.Mesh, _material, d.Transform);
    }

    // The field at the picture's size, additive, tested against the picture's own depth buffer;
    // cleared over the recorded rectangle only.
    private void BeginField(Camera3D view, Vector4 clear)
    {
        int w = _scene.Texture.Width, h = _scene.Texture.Height;
        _field.Ensure(_scene);
        // The view's Up need not be perpendicular to forward, so the right axis is normalized; the
        // second cross product is then of unit length by itself. Looking along -Z with Up = Y
        // gives right = +X and up = +Y.
        var forward = Vector3.Normalize(view.Target - view.Position);
        _right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        _up = Vector3.Cross(_right, forward);
        // Shapes still waiting in raylib's batch belong to the picture; without this flush they
        // would be drawn into the field.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_field.Buffer);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)clear.X, (int)clear.Y, (int)clear.Z, (int)clear.W);
        // Clearing wipes colour and depth together, but respects the depth mask and the scissor.
        // With the mask off, the picture's depth survives for the splats to be tested against, and
        // they don't write to it either.
        Rlgl.DisableDepthMask();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AddColors);
        BeginShaderMode(_splat);
    }

    private void Splat(Vector4 blob)
    {
        // XYZ is the centre and W half the side of a square facing the camera: with W = 2 it spans
        // 4 units each way, while the corner coordinates run from -1 to 1.
        var c = new Vector3(blob.X, blob.Y, blob.Z);
        var ru = _right * blob.W;
        var uu = _up * blob.W;
        MetaballPass.Corner(c - ru - uu, -1, -1);
        MetaballPass.Corner(c + ru - uu, 1, -1);
        MetaballPass.Corner(c + ru + uu, 1, 1);
        MetaballPass.Corner(c - ru + uu, -1, 1);
    }

    private void FinishField(in DrawCapture.Command k)
    {
        // Sends the remaining splats while their shader, blending and framebuffer are still in
        // force.
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        Rlgl.EnableFramebuffer(_scene.Id);
        Rlgl.Viewport(0, 0, _scene.Texture.Width, _scene.Texture.Height);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        // Without the flag nothing is laid over the picture, but the state below is restored all
        // the same.
        if (k.Flag)
        {
            BeginShaderMode(_composite);
            // raylib keeps this texture binding only until the next batch flush, and
            // BeginShaderMode can cause one, so it follows that call.
            SetShaderValueTexture(_composite, _locField, _field.Texture);
            SetShaderValue(_composite, _locTexel, new Vector2(MetaballPass.SlopeSpan / _field.Texture.Width, MetaballPass.SlopeSpan / _field.Texture.Height), ShaderUniformDataType.Vec2);
            SetShaderValue(_composite, _locTint, k.B, ShaderUniformDataType.Vec4);
            SetShaderValue(_composite, _locLightView, new Vector3(k.C.X, k.C.Y, k.C.Z), ShaderUniformDataType.Vec3);
            SetShaderValue(_composite, _locLightColor, new Vector3(k.D.X, k.D.Y, k.D.Z), ShaderUniformDataType.Vec3);
            SetShaderValue(_composite, _locAmbient, new Vector3(k.E.X, k.E.Y, k.E.Z), ShaderUniformDataType.Vec3);
            SetShaderValue(_composite, _locThreshold, k.C.W, ShaderUniformDataType.Float);
            Rlgl.Begin((int)DrawMode.Quads);
            // Here A holds two opposite corners, not a position and a size as in Rect.
            MetaballPass.ScreenCorner(k.A.X, k.A.Y);
            MetaballPass.ScreenCorner(k.A.Z, k.A.Y);
            MetaballPass.ScreenCorner(k.A.Z, k.A.W);
            MetaballPass.ScreenCorner(k.A.X, k.A.W);
            Rlgl.End();
            // Flushed before the depth test comes back on and the shader ends, so the quad is
            // drawn with the composite program and without depth testing.
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
        }
        // Undoes what BeginField switched off, so that later meshes are depth-tested, write depth
        // and are culled again.
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }


    public void Unload()
    {
        // UnloadMaterial also releases a shader that isn't the default one. The current shader
        // belongs to _programs, which unloads it itself, so it is swapped out first to avoid a
        // double release.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
        _programs.Unload();
        _edges.Unload();
        UnloadShader(_splat);
        UnloadShader(_composite);
        _field.Unload();
        if (_scene.Id != 0) UnloadRenderTexture(_scene);
    }
}
