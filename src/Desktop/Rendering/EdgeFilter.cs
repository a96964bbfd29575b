using System.Numerics;
using System.Runtime.InteropServices;
using Glowline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Puts the off-screen 3D picture into a target framebuffer: through the edge filter with
/// <see cref="Antialiasing.EdgeFilter"/>, else as a straight framebuffer copy, which a software
/// rasteriser does for about half the price of drawing the picture as a textured quad.
/// </summary>
public sealed unsafe partial class EdgeFilter
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, BothFramebuffers = 0x8D40, ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    // Raylib's clear takes colour and depth only. A window's depth buffer shares its words with the
    // stencil, and Mesa's software rasteriser clears depth alone word by word, keeping the stencil
    // bits; clearing both is a plain fill, about 2 ms of CPU a frame cheaper at 540x960. Null
    // where the system's GL library does not give the call: raylib's clear is used then.
    private static delegate* unmanaged<uint, void> _clear;

    private Shader _shader, _mark;
    private int _locTexel, _locMarkTexel;
    private bool _loaded;

    // The binding's own declaration of this call takes no arguments; raylib's takes the two
    // rectangles (corners) and which buffers to copy, with nearest sampling.
    [LibraryImport(NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    public void Load()
    {
        if (_loaded) return;
        _shader = LoadShaderFromMemory(null, Fragment);
        if (!IsShaderValid(_shader)) Log.Error("The edge filter did not compile; the picture is copied unfiltered.");
        _locTexel = GetShaderLocation(_shader, "texel");
        _mark = LoadShaderFromMemory(null, MarkFragment);
        if (!IsShaderValid(_mark)) Log.Error("The edge filter's marking pass did not compile; the filter runs over every pixel.");
        _locMarkTexel = GetShaderLocation(_mark, "texel");
        _clear = FindClear();
        _loaded = true;
    }

    private static delegate* unmanaged<uint, void> FindClear()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var clear)
            ? (delegate* unmanaged<uint, void>)clear
            : null;
    }

    public void Unload()
    {
        if (!_loaded) return;
        UnloadShader(_shader);
        UnloadShader(_mark);
        _loaded = false;
    }

    /// <summary>
    /// Copies <paramref name="scene"/> into framebuffer <paramref name="target"/> (0 = the window) of
    /// <paramref name="width"/> × <paramref name="height"/> pixels, filtering edges when asked.
    /// Leaves <paramref name="target"/> bound, with blending on.
    /// </summary>
    public void Copy(RenderTexture2D scene, uint target, int width, int height, bool filter)
    {
        Rlgl.DrawRenderBatchActive();
        bool filtering = filter && IsShaderValid(_shader);
        if (!filtering)
        {
            // Nothing to filter: a straight framebuffer copy, much cheaper than drawing the picture.
            Rlgl.BindFramebuffer(ReadFramebuffer, scene.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, target);
            BlitFramebuffer(0, 0, scene.Texture.Width, scene.Texture.Height, 0, 0, width, height, ColorBufferBit);
            Rlgl.BindFramebuffer(BothFramebuffers, target);
            return;
        }
        var texel = new Vector2(1f / scene.Texture.Width, 1f / scene.Texture.Height);
        // Filtered pixels replace what is there.
        Rlgl.DisableColorBlend();
        bool marking = IsShaderValid(_mark);
        if (marking)
        {
            // The first pass copies the picture and marks its edge pixels in the depth buffer; the
            // second, drawn at the far end of the depth range, then passes the depth test on those
            // alone, and the rasteriser skips the others before running the program. Without a
            // depth buffer every pixel passes, which only costs the time. The first pass covers every
            // pixel, so the colour needs no clearing.
            if (_clear != null) _clear(DepthBufferBit | StencilBufferBit);
            else Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            SetShaderValue(_mark, _locMarkTexel, texel, ShaderUniformDataType.Vec2);
            BeginShaderMode(_mark);
            DrawPicture(scene.Texture);
            EndShaderMode();
            Rlgl.DisableDepthMask();
        }
        SetShaderValue(_shader, _locTexel, texel, ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);
        DrawPicture(scene.Texture);
        EndShaderMode();
        if (marking)
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableColorBlend();
    }

    // Render targets are stored bottom row first: a negative source height turns them up. A
    // high-density window draws more pixels than its size in screen units: stretch to fit.
    private static void DrawPicture(Texture2D texture)
    {
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    // Luma of the pixel and its four diagonal neighbours tells how steep and which way an edge
    // runs; flat areas keep their pixel. The five taps fall on texel centres, so they are read
    // whole: a software rasteriser pays far more for a filtered read.
    private const string Neighbourhood = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.299, 0.587, 0.114);
        vec3 centre;
        float lM, lNW, lNE, lSW, lSE, lMin, lMax;
        float lumaAt(ivec2 p, ivec2 last)
        {
            return dot(texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb, lumaWeights);
        }
        // Reads the neighbourhood; true where it holds no edge worth smoothing.
        bool readFlat()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 here = clamp(ivec2(fragTexCoord / texel), ivec2(0), last);
            centre = texelFetch(texture0, here, 0).rgb;
            lM = dot(centre, lumaWeights);
            lNW = lumaAt(here + ivec2(-1, -1), last);
            lNE = lumaAt(here + ivec2(1, -1), last);
            lSW = lumaAt(here + ivec2(-1, 1), last);
            lSE = lumaAt(here + ivec2(1, 1), last);
            lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            return lMax - lMin < max(0.04, lMax * 0.12);
        }
        """;

    /// <summary>
    /// The first pass: every pixel as it is, and in the depth buffer 1 where the pixel lies on an
    /// edge, 0 where it is flat, so the second pass runs on edge pixels only.
    /// </summary>
    public const string MarkFragment = Neighbourhood + """
        void main()
        {
            gl_FragDepth = readFlat() ? 0.0 : 1.0;
            finalColor = vec4(centre, 1.0);
        }
        """;

    // Across an edge, two and then four samples along the edge are averaged; the wider average is
    // kept unless it overshoots the neighbourhood's range (which means it crossed a second edge).
    public const string Fragment = Neighbourhood + """
        void main()
        {
            if (readFlat()) { finalColor = vec4(centre, 1.0); return; }
            vec2 along = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float damp = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(along.x), abs(along.y)) + damp);
            along = clamp(along * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, fragTexCoord + along * (1.0 / 3.0 - 0.5)).rgb
                             + texture(texture0, fragTexCoord + along * (2.0 / 3.0 - 0.5)).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, fragTexCoord - along * 0.5).rgb
                                            + texture(texture0, fragTexCoord + along * 0.5).rgb);
            float lWide = dot(wide, lumaWeights);
            finalColor = vec4((lWide < lMin || lWide > lMax) ? near : wide, 1.0);
        }
        """;
}
