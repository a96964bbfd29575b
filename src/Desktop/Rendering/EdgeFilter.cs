namespace Glowline.Desktop.Rendering;

/// <summary>The edge filter's program: it runs over the finished 3D picture once per frame.</summary>
public static class EdgeFilter
{
    // Luma of the pixel and its four diagonal neighbours tells how steep and which way an edge
    // runs; flat areas keep their pixel. Across an edge, two and then four samples along the edge
    // are averaged; the wider average is kept unless it overshoots the neighbourhood's range
    // (which means it crossed a second edge). The five neighbourhood taps fall on texel centres,
    // so they are read whole: a software rasteriser pays far more for a filtered read.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.299, 0.587, 0.114);
        float lumaAt(ivec2 p, ivec2 last)
        {
            return dot(texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb, lumaWeights);
        }
        void main()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 here = clamp(ivec2(fragTexCoord / texel), ivec2(0), last);
            vec3 centre = texelFetch(texture0, here, 0).rgb;
            float lM = dot(centre, lumaWeights);
            float lNW = lumaAt(here + ivec2(-1, -1), last);
            float lNE = lumaAt(here + ivec2(1, -1), last);
            float lSW = lumaAt(here + ivec2(-1, 1), last);
            float lSE = lumaAt(here + ivec2(1, 1), last);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.04, lMax * 0.12)) { finalColor = vec4(centre, 1.0); return; }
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
