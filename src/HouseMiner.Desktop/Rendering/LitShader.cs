namespace HouseMiner.Desktop;

/// <summary>
/// The 3D view's one shader (GLSL 330, which the software renderer of a virtual screen runs too): vertex
/// colours times the material colour, lit by the sun and the scene's ambient light, fading into the haze
/// of the horizon with distance. The light is worked out per vertex: the pieces are flat-faced boxes, so
/// this looks the same as per pixel, and a software renderer interpolates one colour instead of three
/// vectors.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 albedo = vertexColor.rgb * colDiffuse.rgb;
            float sun = max(dot(n, lightDir), 0.0);
            // Open sky above lights more than the ground below.
            vec3 lit = albedo * (ambient * (1.15 + 0.2 * n.y) + lightColor * sun);
            float haze = smoothstep(fogRange.x, fogRange.y, distance(viewPos, world));
            fragColor = vec4(mix(lit, fogColor, haze), vertexColor.a * colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
}
