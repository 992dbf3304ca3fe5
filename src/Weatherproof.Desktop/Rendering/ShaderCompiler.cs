using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

internal static class ShaderCompiler
{
    /// <summary>
    /// Compiles a shader (raylib's default vertex stage when <paramref name="vertex"/> is null). raylib falls back
    /// to its default shader when ours fails, which would draw the wrong picture quietly, so that counts as failing.
    /// </summary>
    public static Shader Compile(string? vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {what} shader did not compile; see the raylib log above.");
        }

        return shader;
    }
}
