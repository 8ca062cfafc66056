using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib;

/// <summary>
/// The GPU program that draws a camera's commands as the software rasteriser does: positions come in target pixels
/// (y up) with the distance in front of the camera as z; with perspective the distance is w as well, so uv, colour
/// and the distance itself are interpolated by distance. The distance goes into the depth buffer on a log scale over
/// the list's range of distances, which keeps the relative tolerance of the software test exact: the colour pass
/// tests a distance shortened by that tolerance (pixels level with what is there pass) and writes no depth; the
/// depth pass of a <see cref="DepthMode.Write"/> command records only its at least half opaque pixels.
/// </summary>
internal sealed class DepthShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 targetSize;
        uniform int perspective;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDistance;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDistance = vertexPosition.z;
            float w = perspective != 0 ? vertexPosition.z : 1.0;
            gl_Position = vec4((vertexPosition.xy / targetSize * 2.0 - 1.0) * w, 0.0, w);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform int depthPass;
        uniform float tolerance;
        uniform vec2 depthRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float a = c.a * 255.0;
            float z = fragDistance;
            if (depthPass != 0) { if (a < 127.5) discard; }
            else { if (a <= 0.5) discard; z /= 1.0 + tolerance; }
            gl_FragDepth = clamp((log(max(z, 1e-20)) - depthRange.x) * depthRange.y, 0.0, 1.0);
            finalColor = c;
        }
        """;

    private readonly int targetSize, perspective, depthPass, tolerance, depthRange;

    private DepthShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        targetSize = RL.GetShaderLocation(shader, "targetSize");
        perspective = RL.GetShaderLocation(shader, "perspective");
        depthPass = RL.GetShaderLocation(shader, "depthPass");
        tolerance = RL.GetShaderLocation(shader, "tolerance");
        depthRange = RL.GetShaderLocation(shader, "depthRange");
        RL.SetShaderValue(shader, tolerance, SoftwareRasterizer.DepthTolerance, ShaderUniformDataType.Float);
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>The program, or null where the driver does not build it (the software rasteriser draws those lists
    /// then). Call on the drawing thread with the window open.</summary>
    public static DepthShader? Load()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !RL.IsShaderValid(shader))
        {
            Log.Warning("the window's 3D program could not be built; render textures with depth are drawn in software");
            return null;
        }
        return new DepthShader(shader);
    }

    /// <summary>How the distances of <paramref name="list"/>'s depth-testing commands, nearest to farthest, are
    /// spread over the depth buffer: the log of the nearest and the inverse of the logs' span.</summary>
    public static Vector2 Range(DrawList list)
    {
        var near = float.PositiveInfinity;
        var far = 0f;
        foreach (var c in list.Commands)
        {
            if (c.Depth == DepthMode.Off) continue;
            foreach (var i in c.Indices)
            {
                if ((uint)i >= (uint)c.Vertices.Length) continue;
                var z = c.Vertices[i].position.Z;
                if (!(z > 0f) || float.IsInfinity(z)) continue;
                near = MathF.Min(near, z);
                far = MathF.Max(far, z);
            }
        }
        if (far <= 0f) { near = 1f; far = 1f; }
        // a margin on both sides: the colour pass's shortened distances stay inside
        var lo = MathF.Log(near) - 0.01f;
        var hi = MathF.Log(far) + 0.01f;
        return new Vector2(lo, 1f / (hi - lo));
    }

    /// <summary>Call with the program in use and nothing batched.</summary>
    public void SetRange(Vector2 range, int width, int height)
    {
        RL.SetShaderValue(Shader, targetSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, depthRange, range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Call with the program in use and nothing batched.</summary>
    public void SetCommand(bool withPerspective, bool depthOnly)
    {
        RL.SetShaderValue(Shader, perspective, withPerspective ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(Shader, depthPass, depthOnly ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (RL.IsWindowReady()) RL.UnloadShader(Shader);
    }
}
