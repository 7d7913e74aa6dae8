namespace Engine.Desktop;

/// <summary>
/// GLSL 330 for particles drawn as points: one vertex a particle, sized on screen as a camera-facing square
/// of its world size would be (the projection's vertical scale x half the viewport's height, over the depth),
/// textured across the square as the particle quads are, v growing upwards. One under a pixel wide fades by the share of its pixel it covers.
/// </summary>
internal static class PointShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in float pointWorldSize;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform float pixelsPerUnit;

        out vec4 fragTint;

        void main()
        {
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            float pixels = pointWorldSize * pixelsPerUnit / gl_Position.w;
            gl_PointSize = max(pixels, 1.0);
            // GL draws no point under a pixel wide: one smaller covers that share of its pixel.
            fragTint.a *= min(pixels * pixels, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragTint;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, vec2(gl_PointCoord.x, 1.0 - gl_PointCoord.y)) * fragTint;
            if (c.a <= 0.004) discard;
            finalColor = c;
        }
        """;
}
