namespace Glowline.Desktop.Rendering;

/// <summary>The one surface program: lit, unlit or ring, picked per draw by a uniform.</summary>
public static class SurfaceProgram
{
    public const int ModeLit = 0, ModeUnlit = 1, ModeRing = 2;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragRawTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragRawTexCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert from one directional light plus ambient, a little wrap so shadowed sides keep their
    // colour, then squared-exponential distance fog towards the horizon colour.
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragRawTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float arc;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse;
            vec3 rgb = base.rgb;
            float alpha = base.a;
            if (mode == 0)
            {
                vec3 n = normalize(fragNormal);
                float d = max(dot(n, -lightDir), 0.0);
                float wrap = max(dot(n, -lightDir) * 0.5 + 0.5, 0.0) * 0.15;
                rgb = base.rgb * (ambient + lightColor * (d + wrap));
            }
            else if (mode == 2)
            {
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
            }
            float dist = length(viewPos - fragPosition);
            float f = 1.0 - exp(-(fogDensity * dist) * (fogDensity * dist));
            finalColor = vec4(mix(rgb, fogColor, clamp(f, 0.0, 1.0)), alpha);
        }
        """;
}
