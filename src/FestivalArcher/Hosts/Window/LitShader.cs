namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Vertex colours × tint, lit by ambient (a little brighter from above), the sun and up to four
/// point lights, then faded into the fog. Unlit things (lanterns, flames) skip light and fog.
/// The light is worked out per vertex: a software rasteriser pays for every instruction of a
/// fragment shader on every pixel (both sides of a branch included), and the low-poly meshes
/// look the same either way. raylib fills mvp, matModel, matNormal and colDiffuse by name.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int unlit;
        uniform int lightCount;
        uniform vec3 lightPos[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        out vec4 fragColor;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec4 base = vertexColor * colDiffuse;
            if (unlit == 1) { fragColor = base; return; }
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = ambient * (0.8 + 0.2 * n.y);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPos[i] - p;
                float dist = length(d);
                float att = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                att *= att;
                // wrap lighting: a lantern also warms the faces turned a little away from it
                float lambert = clamp((dot(n, d / max(dist, 1e-4)) + 0.3) / 1.3, 0.0, 1.0);
                light += lightColor[i] * att * lambert;
            }
            float f = clamp(exp(-fogDensity * length(viewPos - p)), 0.0, 1.0);
            fragColor = vec4(mix(fogColor, base.rgb * light, f), base.a);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// A particle's soft disc, its alpha falling from the centre to the rim as the radial picture
    /// does, worked out from the texture coordinates: the software renderer pays more for a
    /// filtered texture fetch on every pixel than for the distance.
    /// </summary>
    public const string DiscVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord * 2.0 - 1.0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DiscFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(1.0 - length(fragUv), 0.0, 1.0));
        }
        """;
}
