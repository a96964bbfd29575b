using System.Numerics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.WindowBench;

/// <summary>
/// Draws a captured frame the plainest way raylib allows: one DrawMesh per captured mesh with the
/// surface program, then each UI item as a filled rectangle or a line of text. No engine, no scene.
/// </summary>
internal sealed unsafe class BareLoop
{
    private const float Spacing = 0.02f; // the renderer's letter spacing, as a share of the size

    private readonly FontSet _fonts;
    private readonly SurfacePrograms _programs = new();
    private Raylib_cs.Material _material;

    private readonly Antialiasing _antialiasing;
    private readonly EdgeFilter _edges = new();
    private RenderTexture2D _scene;

    public BareLoop(FontSet fonts, Antialiasing antialiasing)
    {
        _fonts = fonts;
        _antialiasing = antialiasing;
        _edges.Load();
        _programs.Load();
        _material = LoadMaterialDefault();
    }

    public void Draw(DrawCapture c, Lighting light)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (_antialiasing != Antialiasing.Msaa)
        {
            if (_scene.Id == 0 || _scene.Texture.Width != w || _scene.Texture.Height != h)
            {
                if (_scene.Id != 0) UnloadRenderTexture(_scene);
                _scene = LoadRenderTexture(w, h);
                SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            }
            BeginTextureMode(_scene);
            Draw3D(c, light);
            EndTextureMode();
            BeginDrawing();
            _edges.Copy(_scene, 0, GetRenderWidth(), GetRenderHeight(), _antialiasing == Antialiasing.EdgeFilter);
        }
        else
        {
            BeginDrawing();
            Draw3D(c, light);
        }
        DrawUi(c, h);
        EndDrawing();
    }

    private void Draw3D(DrawCapture c, Lighting light)
    {
        ClearBackground(c.Clear);
        if (c.Has3D)
        {
            Rlgl.SetClipPlanes(c.Near, c.Far);
            BeginMode3D(c.Camera);
            _programs.SetFrame(light, c.Camera.Position);
            bool front = false;
            for (int i = 0; i < c.MeshCount; i++)
            {
                ref readonly var d = ref c.Meshes[i];
                _material.Shader = _programs[(SurfaceKind)d.Mode];
                if (d.FrontFacesCulled != front)
                {
                    front = d.FrontFacesCulled;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(front ? 0 : 1);
                }
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                DrawMesh(d.Mesh, _material, d.Transform);
            }
            if (front) Rlgl.SetCullFace(1);
            EndMode3D();
        }
    }

    private void DrawUi(DrawCapture c, int h)
    {
        for (int i = 0; i < c.UiCount; i++)
        {
            ref readonly var item = ref c.Ui[i];
            var r = item.Rect;
            var rect = new Rectangle(r.X, h - r.Y - r.Height, r.Width, r.Height);
            var colour = RaylibRenderer.ToRl(item.Color);
            if (item.Kind == UiDrawKind.Image)
            {
                if (item.CornerRadius > 0.5f || item.Sprite != null)
                    DrawRectangleRounded(rect, 0.3f, 8, colour);
                else DrawRectangleRec(rect, colour);
            }
            else if (!string.IsNullOrEmpty(item.Text) && item.FontSize > 0)
            {
                var font = _fonts.Get(item.Bold);
                if (item.Outline)
                    for (int k = 0; k < 8; k++)
                        DrawTextEx(font, item.Text, new Vector2(rect.X + k % 3, rect.Y + k / 3), item.FontSize, item.FontSize * Spacing, colour);
                DrawTextEx(font, item.Text, new Vector2(rect.X, rect.Y), item.FontSize, item.FontSize * Spacing, colour);
            }
        }
    }

    public void Unload()
    {
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
        _programs.Unload();
        _edges.Unload();
        if (_scene.Id != 0) UnloadRenderTexture(_scene);
    }
}
