using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// raylib's own program for flat shapes without its texture read: raylib draws every shape through
/// a 1x1 white texture, and a software rasterizer samples it for each pixel. The texel and the tint
/// are exactly one, so leaving both out gives the same colour to the bit.
/// </summary>
public sealed class UntexturedShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public UntexturedShader() => Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
