using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib;

/// <summary>
/// The GPU program that draws a picture as blending it over opaque black would come out, without reading the pixels
/// under it: the colour weighted by its alpha, opaque. The window's first command over its black clear is drawn so,
/// which spares the software GL of a machine without a GPU the read of every pixel it covers.
/// </summary>
internal sealed class OverBlackShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * c.a, 1.0);
        }
        """;

    private OverBlackShader(Raylib_cs.Shader shader) => Shader = shader;

    public Raylib_cs.Shader Shader { get; }

    /// <summary>The program, or null where the driver does not build it (the command is blended then). Call on the
    /// drawing thread with the window open.</summary>
    public static OverBlackShader? Load()
    {
        var shader = RL.LoadShaderFromMemory(null, Fragment);
        if (shader.Id == 0 || shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault() || !RL.IsShaderValid(shader)) return null;
        return new OverBlackShader(shader);
    }

    public void Dispose()
    {
        if (RL.IsWindowReady()) RL.UnloadShader(Shader);
    }
}
