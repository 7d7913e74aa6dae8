namespace Engine.Desktop;

/// <summary>
/// GLSL 330 for the flat, unlit quads blended over the picture: particles, world-space images, labels and
/// sprites. Their corners come already placed in the world (see <see cref="QuadVertex"/>), so the vertex
/// shader only projects them: under software GL each vertex costs, and a quad is four of them.
/// </summary>
internal static class QuadShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        // Every quad has one colour at all four corners: taken flat, it is not set up and worked out again
        // at every pixel, which under software GL is a good share of a screen of sparks and labels.
        flat out vec4 fragTint;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragTint;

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
