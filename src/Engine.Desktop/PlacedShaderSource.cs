namespace Engine.Desktop;

/// <summary>
/// GLSL 330 for plain meshes whose corners the CPU has placed in the world (see <see cref="PlacedMeshDrawer"/>):
/// lit as the instanced lit shader lights an untextured mesh (its white texel multiplies by one), but with no
/// per-instance matrix to apply and invert for every vertex.
/// </summary>
internal static class PlacedShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec3 fragNormal;
        out vec4 fragTint;

        void main()
        {
            fragNormal = vertexNormal;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragTint;

        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lighting;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + lightColor * lambert, lighting);
            finalColor = vec4(fragTint.rgb * light, fragTint.a);
        }
        """;
}
