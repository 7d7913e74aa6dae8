namespace Engine.Desktop;

/// <summary>
/// GLSL 330 for the flat, unlit quads blended over the picture: particles, world-space images, labels and
/// sprites. Each instance's matrix is read as columns: the quad's full right edge, its full up edge, a
/// texture rectangle, its centre; the bottom row is its colour, as for meshes. The rectangle lets every
/// label share one atlas texture with the images' white patch, so all of them go in one draw call: x holds
/// left * 4096 + width and y bottom * 4096 + height, in pixels of the texture (whole numbers under 2^24,
/// exact in a float); z of 1 means the whole texture instead.
/// </summary>
internal static class QuadShaderSource
{
    /// <summary>Packs a pixel rectangle of the texture the way the vertex shader unpacks it.</summary>
    public static float Pack(int start, int length) => start * RectScale + length;

    public const int RectScale = 4096;

    public const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        {{InstanceShaderSource.Declarations}}

        uniform mat4 mvp;
        uniform vec2 textureSize;

        out vec2 fragTexCoord;
        out vec4 fragTint;

        void main()
        {
            mat4 m = {{InstanceShaderSource.TransformAttribute}};
            fragTint = instanceColor(m);
            vec3 right = m[0].xyz;
            vec3 up = m[1].xyz;
            vec3 rect = m[2].xyz;
            vec3 centre = m[3].xyz;
            if (rect.z > 0.5)
            {
                fragTexCoord = vertexTexCoord;
            }
            else
            {
                vec2 start = floor(rect.xy / 4096.0);
                vec2 length = rect.xy - start * 4096.0;
                fragTexCoord = (start + vertexTexCoord * length) / textureSize;
            }
            vec3 world = centre + right * vertexPosition.x + up * vertexPosition.y;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragTint;
            if (c.a <= 0.004) discard;
            finalColor = c;
        }
        """;
}
