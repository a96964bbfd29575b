using System.Numerics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Raylib_cs;
using EngineColor = Glowline.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glowline.Desktop.Effects;

/// <summary>
/// Draws the live particles of every switched-on emitter as camera-facing sprites. Call between
/// BeginMode3D and EndMode3D, after the opaque scene, with the camera already in raylib's frame.
/// </summary>
public static class ParticleDrawing
{
    private const int DotSize = 64;

    private static Texture2D _dot;
    private static Texture2D _square;
    private static bool _ready;

    /// <summary>Makes the two sprite textures (needs the window's GL context). Safe to call twice.</summary>
    public static void Init()
    {
        if (_ready) return;
        _dot = MakeSoftDot();
        _square = MakeSquare();
        _ready = true;
    }

    public static void Unload()
    {
        if (!_ready) return;
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadTexture(_square);
        _ready = false;
    }

    /// <summary>Draws every live particle; copies the draws into <paramref name="capture"/> when one is given.</summary>
    public static void Draw(World world, Camera3D camera, DrawCapture? capture = null)
    {
        var emitters = world.Effects.Emitters;
        if (emitters.Count == 0) return;
        Init();

        // Sprites face the viewer: they span the camera's own right and up, so a steep camera still
        // sees them whole.
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);

        // Translucent sprites must not hide each other through the depth buffer; they still test it,
        // so the scene in front of them covers them.
        Recorded.DrawRenderBatchActive(capture);
        Recorded.SetDepthMask(capture, false);
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.HasLiveParticles) continue;
            DrawEmitter(emitter, camera, up, capture);
        }
        Recorded.DrawRenderBatchActive(capture);
        Recorded.SetDepthMask(capture, true);
    }

    private static void DrawEmitter(ParticleEmitter emitter, Camera3D camera, Vector3 up, DrawCapture? capture)
    {
        var texture = emitter.Look == ParticleLook.Square ? _square : _dot;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        bool local = emitter.Space == SimulationSpace.Local;
        var toWorld = local ? emitter.Transform.WorldMatrix : Matrix4x4.Identity;
        var particles = emitter.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Size <= 0 || p.Color.A <= 0.004f) continue;
            var w = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // Our world is left-handed; raylib's is right-handed: mirror z. The mirror also turns
            // the sprite's spin the other way.
            var position = new Vector3(w.X, w.Y, -w.Z);
            var size = new Vector2(p.Size, p.Size);
            Recorded.DrawBillboardPro(capture, camera, texture, source, position, up, size, size * 0.5f, -p.Rotation, ToRaylib(p.Color));
        }
    }

    private static RlColor ToRaylib(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    private static Texture2D MakeSoftDot()
    {
        // White everywhere, only alpha falls off, so the tint alone colours it and the rim has no dark fringe.
        var image = Raylib.GenImageColor(DotSize, DotSize, new RlColor(255, 255, 255, 0));
        float half = DotSize / 2f;
        for (int y = 0; y < DotSize; y++)
            for (int x = 0; x < DotSize; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1 - r) / 0.55f, 0, 1);
                a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref image, x, y, new RlColor(255, 255, 255, (int)(a * 255 + 0.5f)));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static Texture2D MakeSquare()
    {
        var image = Raylib.GenImageColor(4, 4, new RlColor(255, 255, 255, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }
}
