using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>Our GLSL 330 shaders, loaded so that one failing to build stops the window with the reason.</summary>
internal static class CompiledShader
{
    public static RL.Shader Load(string name, string vertex, string fragment)
    {
        var shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        // The graphics layer falls back to its default shader when ours fails to compile or link; its log holds the GL message.
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader did not compile or link (GLSL 330); the graphics layer's warnings above say why");
        return shader;
    }
}
