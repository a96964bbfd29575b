namespace Glowline.Desktop.Rendering;

/// <summary>
/// The kinds of surface the scene is drawn with. Each is its own program, compiled from one source:
/// a software rasteriser runs every branch of a shader for every pixel, and a program that may
/// discard pixels loses the depth test before shading, so lit, unlit and ring stay apart, and a
/// surface without a texture does not sample one.
/// </summary>
public enum SurfaceKind { Lit, LitTextured, Unlit, UnlitTextured, Ring }

/// <summary>The surface programs' source: lit, unlit or ring, with or without a texture.</summary>
public static class SurfaceProgram
{
    public const int KindCount = 5;

    // One source for every kind; the defines at its top pick the parts a kind needs. Light is
    // worked out per vertex: the surfaces are flat-sided shapes and finely divided round ones,
    // where the diffuse term varies too little inside a triangle to see, and a software
    // rasteriser pays for every term per pixel. Fog stays per pixel (a floor's triangles run far
    // into it), from the squared distance, which is all it needs.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 fragFromEye;
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        #if RING
        out vec2 fragRawTexCoord;
        #endif
        #if LIT
        out vec3 fragLight;
        #endif
        void main()
        {
            fragFromEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
        #if TEXTURED
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
        #endif
        #if RING
            fragRawTexCoord = vertexTexCoord;
        #endif
        #if LIT
            // Lambert from one directional light plus ambient, with a little wrap so shadowed
            // sides keep their colour.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float facing = dot(n, -lightDir);
            fragLight = ambient + lightColor * (max(facing, 0.0) + max(facing * 0.5 + 0.5, 0.0) * 0.15);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The base colour, lit, then squared-exponential distance fog towards the horizon colour.
    private const string FragmentBody = """
        in vec3 fragFromEye;
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if RING
        in vec2 fragRawTexCoord;
        uniform float arc;
        #endif
        #if LIT
        in vec3 fragLight;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 rgb = base.rgb;
            float alpha = base.a;
        #if LIT
            rgb *= fragLight;
        #endif
        #if RING
            vec2 p = fragRawTexCoord * 2.0 - 1.0;
            float r = length(p);
            if (r > 1.0 || r < 0.72) discard;
            // Clockwise from the top; the filled share grows as arc falls from 360 to 0.
            float a = degrees(atan(p.x, -p.y));
            if (a < 0.0) a += 360.0;
            bool filled = a <= 360.0 - arc;
            alpha *= filled ? 1.0 : 0.3;
            float edge = smoothstep(1.0, 0.96, r) * smoothstep(0.72, 0.76, r);
            alpha *= edge;
        #endif
            float f = 1.0 - exp(-(fogDensity * fogDensity) * dot(fragFromEye, fragFromEye));
            finalColor = vec4(mix(rgb, fogColor, clamp(f, 0.0, 1.0)), alpha);
        }
        """;

    /// <summary>
    /// The distance beyond which the fog above leaves less than half a colour level of a surface:
    /// there every surface shows as the fog colour itself. Infinite without fog.
    /// </summary>
    public static float FogHidesBeyond(float fogDensity) =>
        fogDensity > 0 ? MathF.Sqrt(MathF.Log(2 * 255f)) / fogDensity : float.PositiveInfinity;

    /// <summary>The vertex program for <paramref name="kind"/>.</summary>
    public static string Vertex(SurfaceKind kind) => Header(kind) + VertexBody;

    /// <summary>The fragment program for <paramref name="kind"/>.</summary>
    public static string Fragment(SurfaceKind kind) => Header(kind) + FragmentBody;

    private static string Header(SurfaceKind kind)
    {
        bool lit = kind is SurfaceKind.Lit or SurfaceKind.LitTextured;
        bool textured = kind is SurfaceKind.LitTextured or SurfaceKind.UnlitTextured or SurfaceKind.Ring;
        return "#version 330\n"
            + $"#define LIT {(lit ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n#define RING {(kind == SurfaceKind.Ring ? 1 : 0)}\n";
    }

    /// <summary>The textured or plain kind of a lit or unlit surface.</summary>
    public static SurfaceKind WithTexture(SurfaceKind kind, bool textured) => kind switch
    {
        SurfaceKind.Lit or SurfaceKind.LitTextured => textured ? SurfaceKind.LitTextured : SurfaceKind.Lit,
        SurfaceKind.Unlit or SurfaceKind.UnlitTextured => textured ? SurfaceKind.UnlitTextured : SurfaceKind.Unlit,
        _ => kind,
    };
}
