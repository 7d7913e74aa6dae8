namespace Engine.Desktop;

/// <summary>
/// GLSL 330 for every mesh the desktop draws. Meshes are drawn instanced: each instance's model matrix
/// arrives as a vertex attribute whose bottom row (unused by an affine transform) carries the
/// instance's colour, so renderers of one mesh share a draw call whatever their materials' colours.
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        {{InstanceShaderSource.Declarations}}

        uniform mat4 mvp;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragTint;

        void main()
        {
            mat4 model = {{InstanceShaderSource.TransformAttribute}};
            fragTint = instanceColor(model);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string Shading = """
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragTint;

        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lighting;

        out vec4 finalColor;

        vec4 shade()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragTint;
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + lightColor * lambert, lighting);
            return vec4(base.rgb * light, base.a);
        }
        """;

    public const string Fragment = "#version 330\n" + Shading + """

        void main()
        {
            finalColor = shade();
        }
        """;

    /// <summary>Burns away where a value noise over world space falls under "_Dissolve", with a glowing rim.</summary>
    public const string DissolveFragment = "#version 330\n" + Shading + """

        uniform float dissolve;
        uniform vec3 edgeColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        void main()
        {
            float n = valueNoise(fragWorldPos * 5.0) * 0.98;
            if (n < dissolve) discard;
            vec4 c = shade();
            if (dissolve > 0.0 && n < dissolve + 0.06) c.rgb = edgeColor;
            finalColor = c;
        }
        """;
}
