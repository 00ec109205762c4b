using Raylib_cs;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The small drawing programs beside raylib's default one: models whose material moves its main texture
/// ("_MainTex" offset), drawn as the default program with the offset added to each texture coordinate.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private const string OffsetVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 uvOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord + uvOffset;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly Shader _offset;
    private readonly int _offsetLocation;

    public SceneShaders()
    {
        _offset = Raylib.LoadShaderFromMemory(OffsetVertex, PlainFragment);
        _offsetLocation = Raylib.GetShaderLocation(_offset, "uvOffset");
    }

    /// <summary>The texture-offset program with its offset set, or none when it failed to build.</summary>
    public Shader? Offset(System.Numerics.Vector2 offset)
    {
        if (!Raylib.IsShaderValid(_offset))
        {
            return null;
        }
        Raylib.SetShaderValue(_offset, _offsetLocation, offset, ShaderUniformDataType.Vec2);
        return _offset;
    }

    public void Dispose()
    {
        if (Raylib.IsShaderValid(_offset))
        {
            Raylib.UnloadShader(_offset);
        }
    }
}
