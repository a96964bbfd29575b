using Raylib_cs;

namespace Glowline.Desktop.Effects;

/// <summary>
/// The off-screen field the metaball pass splats into: one half-float channel the size of the
/// scene's picture (overlapping discs add up past 1 without clipping, which keeps the slope smooth),
/// sharing the picture's depth buffer so discs behind the scene fail the depth test.
/// </summary>
internal sealed unsafe class MetaballField
{
    private uint _depth;

    public uint Buffer { get; private set; }
    public Texture2D Texture { get; private set; }

    /// <summary>Makes the field for <paramref name="scene"/> unless it is made already; false (and nothing kept) when the GL cannot.</summary>
    public bool Ensure(RenderTexture2D scene)
    {
        int w = scene.Texture.Width, h = scene.Texture.Height;
        if (Buffer != 0 && Texture.Width == w && Texture.Height == h && _depth == scene.Depth.Id) return true;
        Unload();
        Buffer = Rlgl.LoadFramebuffer();
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR16, 1);
        Texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR16 };
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        Rlgl.FramebufferAttach(Buffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Buffer, scene.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _depth = scene.Depth.Id;
        bool complete = Rlgl.FramebufferComplete(Buffer);
        Rlgl.DisableFramebuffer();
        if (!complete) Unload();
        return complete;
    }

    // Unloading a frame buffer leaves its colour texture alive, so that goes first; it deletes the
    // depth texture attached, which is the scene's, so that is detached first.
    public void Unload()
    {
        if (Texture.Id != 0) Rlgl.UnloadTexture(Texture.Id);
        if (Buffer != 0)
        {
            Rlgl.FramebufferAttach(Buffer, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            Rlgl.UnloadFramebuffer(Buffer);
        }
        Texture = default;
        Buffer = 0;
        _depth = 0;
    }
}
