namespace Engine.Desktop;

/// <summary>
/// GLSL that every instanced vertex shader shares with the renderer: the
/// per-instance matrix attribute, and the instance's colour read from the matrix's bottom row, where
/// the instance lists put it (an affine transform leaves that row unused).
/// </summary>
internal static class InstanceShaderSource
{
    /// <summary>The per-instance matrix; the renderer binds it to the model-matrix slot by this name.</summary>
    public const string TransformAttribute = "instanceTransform";

    public const string Declarations = $$"""
        in mat4 {{TransformAttribute}};

        vec4 instanceColor(mat4 m)
        {
            return vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
        }
        """;
}
